using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;

namespace Liyuan.Engine.UI;

/// <summary>
/// Text in a rectangle: font size in canvas units, colour, alignment, wrapping, &lt;color&gt; rich text, overflow and an
/// optional drop shadow. The text is laid out in screen pixels (sharp at any window size) and only again when the text,
/// the settings, the rectangle's size or the canvas scale change; unchanged labels cost no layout and no allocation.
/// Scaling (tweens) scales the laid-out quads without a new layout. Labels do not catch the pointer unless
/// <see cref="UIGraphic.RaycastTarget"/> is set.
/// </summary>
public sealed class UILabel : UIGraphic
{
    private readonly TextLayout layout = new();
    private TextLayout? measure;
    private string text = string.Empty;
    // PERF: text set from a span lives in this reused buffer; a string is made only if someone reads Text.
    private char[]? buffer;
    private int bufferLength;
    private bool inBuffer;
    private bool dirty = true;
    private TextSettings built;
    private DynamicFont? builtFont;

    /// <summary>Creates a label (not a raycast target).</summary>
    public UILabel()
    {
        RaycastTarget = false;
    }

    /// <summary>The text (with tags when <see cref="RichText"/>); setting the same text again does nothing.</summary>
    public string Text
    {
        get
        {
            if (inBuffer)
            {
                text = new string(buffer!, 0, bufferLength);
                inBuffer = false;
            }
            return text;
        }
        set
        {
            value ??= string.Empty;
            if (!inBuffer && string.Equals(text, value, StringComparison.Ordinal)) return;
            if (inBuffer && value.AsSpan().SequenceEqual(Current)) return;
            text = value;
            inBuffer = false;
            dirty = true;
        }
    }

    /// <summary>
    /// Sets the text from characters without making a string (counters and gains that change often); the characters
    /// are copied, so the caller may reuse its buffer. The same characters again do nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Current)) return;
        if (buffer == null || buffer.Length < value.Length) buffer = new char[Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)value.Length))];
        value.CopyTo(buffer);
        bufferLength = value.Length;
        inBuffer = true;
        dirty = true;
    }

    // The characters shown, wherever they came from.
    private ReadOnlySpan<char> Current => inBuffer ? buffer.AsSpan(0, bufferLength) : text.AsSpan();

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Font; null uses the UI system's.</summary>
    public DynamicFont? Font { get; set; }

    /// <summary>Horizontal alignment.</summary>
    public HorizontalAlignment Alignment { get; set; }

    /// <summary>Vertical alignment.</summary>
    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    /// <summary>Wrap lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Parse colour tags.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>What to do with text that does not fit.</summary>
    public TextOverflow Overflow { get; set; }

    /// <summary>Line height multiplier.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Draws a copy of the text behind it (readability over the world).</summary>
    public bool Shadow { get; set; }

    /// <summary>Colour of the shadow copy.</summary>
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Offset of the shadow copy in canvas units, y up.</summary>
    public Vector2 ShadowOffset { get; set; } = new(1.5f, -1.5f);

    /// <summary>The current layout (in screen pixels, relative to the rectangle's top-left corner).</summary>
    public TextLayout Layout => layout;

    /// <summary>Layouts built so far (unchanged labels do not add any).</summary>
    public int LayoutCount => layout.BuildCount;

    /// <summary>
    /// Size the text needs in canvas units: one line per '\n' without wrapping, or wrapped at
    /// <paramref name="maxWidth"/> canvas units when it is above 0.
    /// </summary>
    public Vector2 GetPreferredSize(float maxWidth = 0f)
    {
        var font = ResolveFont();
        if (font == null) return Vector2.Zero;
        var k = Canvas?.ScaleFactor ?? 1f;
        measure ??= new TextLayout();
        var settings = new TextSettings
        {
            FontSize = FontSize * k,
            BoxWidth = maxWidth > 0 ? maxWidth * k : 0,
            Wrap = maxWidth > 0,
            RichText = RichText,
            LineSpacing = LineSpacing,
        };
        measure.Build(font, Current, settings);
        return measure.Size / k;
    }

    /// <summary>Lays the text out now if anything changed (the layout pass calls it every frame).</summary>
    public void EnsureLayout()
    {
        var font = ResolveFont();
        if (font == null) return;
        EnsureLayout(font, Canvas?.ScaleFactor ?? 1f);
    }

    /// <inheritdoc />
    protected internal override void OnCanvasUpdate(UIUpdateContext context) =>
        EnsureLayout(Font ?? context.UISystem.DefaultFont, context.Canvas.ScaleFactor);

    /// <inheritdoc />
    protected internal override void Draw(UIRenderContext context)
    {
        if (Current.Length == 0) return;
        var font = Font ?? context.Font;
        EnsureLayout(font, context.Canvas.ScaleFactor);
        var rect = UIRect.ScreenRect;
        var scale = UIRect.WorldScale;
        var origin = rect.Position;
        // Negative scales mirror the rectangle; the text keeps reading forwards.
        scale = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var baseColor = Color * StateTint;
        var alpha = baseColor.A * context.Alpha;
        if (alpha <= 0f) return;
        var g = context.Graphics;
        if (Shadow && ShadowColor.A > 0)
        {
            var k = context.Canvas.ScaleFactor;
            var offset = new Vector2(ShadowOffset.X * k * scale.X, -ShadowOffset.Y * k * scale.Y);
            TextRenderer.Draw(g, layout, origin + offset, ShadowColor, alpha, scale, true);
        }
        TextRenderer.Draw(g, layout, origin, baseColor with { A = 1f }, alpha, scale);
    }

    private DynamicFont? ResolveFont() => Font ?? UISystem?.DefaultFont;

    private void EnsureLayout(DynamicFont font, float k)
    {
        var size = UIRect.Size;
        var settings = new TextSettings
        {
            FontSize = FontSize * k,
            BoxWidth = size.X * k,
            BoxHeight = size.Y * k,
            Wrap = Wrap,
            RichText = RichText,
            Alignment = Alignment,
            VerticalAlignment = VerticalAlignment,
            LineSpacing = LineSpacing,
            Overflow = Overflow,
        };
        if (!dirty && builtFont == font && settings == built) return;
        layout.Build(font, Current, settings);
        built = settings;
        builtFont = font;
        dirty = false;
    }
}

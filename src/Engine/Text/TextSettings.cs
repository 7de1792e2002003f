namespace Liyuan.Engine.Text;

/// <summary>
/// Parameters of one text layout, in pixels. A layout is rebuilt only when its text or these settings change,
/// so keep the struct stable between frames (equality is by value).
/// </summary>
public record struct TextSettings
{
    /// <summary>Creates settings with the defaults: 24 px, top-left, wrapping off, rich text on, line spacing 1.</summary>
    public TextSettings()
    {
    }

    /// <summary>Font size in pixels (the em height).</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Box width used for wrapping and horizontal alignment; 0 or less: no box (lines align to the widest).</summary>
    public float BoxWidth { get; set; }

    /// <summary>Box height used for vertical alignment and overflow; 0 or less: unbounded.</summary>
    public float BoxHeight { get; set; }

    /// <summary>Break lines that are wider than <see cref="BoxWidth"/>.</summary>
    public bool Wrap { get; set; }

    /// <summary>Parse &lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt; tags.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Horizontal alignment of each line.</summary>
    public HorizontalAlignment Alignment { get; set; }

    /// <summary>Vertical alignment of the whole block.</summary>
    public VerticalAlignment VerticalAlignment { get; set; }

    /// <summary>Multiplier on the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Handling of text that does not fit the box.</summary>
    public TextOverflow Overflow { get; set; }
}

using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Text;
using Liyuan.Game.World;

namespace Liyuan.Game.Content.World;

/// <summary>
/// The player's health number drawn on its floating bar: the game manager keeps the text, this draws it centred on
/// the bar, sized in world units so it shrinks and grows with the bar. The text is laid out again only when it changes.
/// </summary>
public sealed class PlayerHPTextLook : Behaviour
{
    /// <summary>Pixel size the text is laid out at; drawing scales it to <see cref="worldHeight"/>.</summary>
    public const float LayoutSize = 24f;

    public GameManager gameManager = null!;
    public DynamicFont? font;
    /// <summary>Height of the text in world units.</summary>
    public float worldHeight = 0.32f;
    public Color color = Color.White;
    public Color shadowColor = new(0f, 0f, 0f, 0.6f);

    private readonly TextLayout layout = new();
    private string? laidOut;
    private WorldOverlay? overlay;

    /// <summary>The text as last laid out for drawing.</summary>
    public string ShownText => laidOut ?? "";

    protected override void Awake()
    {
        overlay = GameObject.GetComponent<WorldOverlay>() ?? GameObject.AddComponent(new WorldOverlay());
        overlay.Draw = Draw;
        overlay.Order = 1;
    }

    private void Draw(IGraphics2D g, Vector2 at, float pixelsPerUnit)
    {
        if (font == null || gameManager == null) return;
        var text = gameManager.playerHPText;
        // PERF: the string is replaced only when the health changes; reference equality spots it without a compare.
        if (!ReferenceEquals(text, laidOut))
        {
            laidOut = text;
            layout.Build(font, text.AsSpan(), new TextSettings { FontSize = LayoutSize, RichText = false });
        }
        if (text.Length == 0) return;
        var k = pixelsPerUnit * worldHeight / LayoutSize;
        var scale = new Vector2(k, k);
        var origin = at - layout.Size * k * 0.5f;
        TextRenderer.Draw(g, layout, origin + new Vector2(1f, 1f), shadowColor, 1f, scale, forceColor: true);
        TextRenderer.Draw(g, layout, origin, color, 1f, scale);
    }
}

using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Text;
using Liyuan.Game.Combat;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Content.Combat;

/// <summary>The drawn part of a damage number: its text in its colour at the point it rises from, sized by its scale.</summary>
public sealed class DamageNumberLook : Behaviour
{
    public float fontSize = 26f;
    private DamageText? number;
    private DynamicFont? font;
    private readonly TextLayout layout = new();
    private string? laidOut;

    /// <summary>The text shown.</summary>
    public string Text => number?.damageStr ?? "";

    protected override void Awake()
    {
        font = GameLanuncher.HasInstance ? GameLanuncher.Ins.Context.UI?.DefaultFont : null;
        GameObject.AddComponent(new WorldOverlay(Draw) { Order = 10 });
    }

    private static readonly Vector2 NameLine = new(0f, -22f);

    private void Draw(IGraphics2D g, Vector2 at, float pixelsPerUnit)
    {
        number ??= GameObject.GetComponentInParent<DamageText>();
        if (number == null || font == null) return;
        // PERF: laid out again only when the copy shows another number.
        if (!ReferenceEquals(laidOut, number.damageStr))
        {
            laidOut = number.damageStr;
            layout.Build(font, laidOut.AsSpan(), new TextSettings { FontSize = fontSize, RichText = false });
        }
        var scale = new Vector2(Transform.LocalScale.X * 0.6f);
        var size = layout.Size * scale;
        // Numbers sit a line above the name and health bar they belong to, each spread to its own place.
        var origin = at - size * 0.5f + number.ScreenSpread + NameLine;
        TextRenderer.Draw(g, layout, origin + new Vector2(2f, 2f), new Color(0f, 0f, 0f, 0.55f), 1f, scale, forceColor: true);
        TextRenderer.Draw(g, layout, origin, number.TextColor, 1f, scale, forceColor: true);
    }
}

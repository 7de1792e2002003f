using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Text;
using Liyuan.Game.Combat;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Content.Combat;

/// <summary>The monster's name drawn above its health bar.</summary>
public sealed class EnemyLabelLook : Behaviour
{
    public float fontSize = 18f;
    private WorldHealthBar? bar;
    private DynamicFont? font;
    private readonly TextLayout layout = new();
    private string? laidOut;

    protected override void Awake()
    {
        font = GameLanuncher.HasInstance ? GameLanuncher.Ins.Context.UI?.DefaultFont : null;
        GameObject.AddComponent(new WorldOverlay(Draw) { Offset = new Vector3(0f, 0.35f, 0f) });
    }

    private void Draw(IGraphics2D g, Vector2 at, float pixelsPerUnit)
    {
        bar ??= GameObject.GetComponent<WorldHealthBar>();
        if (bar == null || font == null || bar.Label.Length == 0) return;
        if (!ReferenceEquals(laidOut, bar.Label))
        {
            laidOut = bar.Label;
            layout.Build(font, laidOut.AsSpan(), new TextSettings { FontSize = fontSize, RichText = false });
        }
        var origin = at - layout.Size * 0.5f;
        TextRenderer.Draw(g, layout, origin + new Vector2(1f, 1f), new Color(0f, 0f, 0f, 0.6f), 1f, forceColor: true);
        TextRenderer.Draw(g, layout, origin, Color.White, 1f, forceColor: true);
    }
}

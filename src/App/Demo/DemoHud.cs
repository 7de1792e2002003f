using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.App.Demo;

/// <summary>
/// The demo's screen layer: a panel with the character preview and the drag joystick. Drawn straight through the 2D
/// graphics until the UI toolkit's widgets take over.
/// </summary>
internal sealed class DemoHud : IEngineSystem
{
    private readonly SceneContext ctx;
    private readonly DemoPlayer player;
    private readonly RenderTarget preview;
    private readonly Camera camera;
    private readonly InstanceBatch coins;
    private Rect panel;
    private Rect previewRect;
    private Rect labelRect;
    private readonly DemoLabel? title;

    /// <summary>The Chinese text of the panel title.</summary>
    public const string TitleText = "砾原守望 角色预览";
    private static readonly Color TitleColor = Color.FromHex("#FFE7A8");

    public DemoHud(SceneContext ctx, DemoPlayer player, RenderTarget preview, Camera camera, InstanceBatch coins)
    {
        this.ctx = ctx;
        this.player = player;
        this.preview = preview;
        this.camera = camera;
        this.coins = coins;
        if (!ctx.Graphics.IsHeadless)
            title = DemoLabel.Create(ctx.Graphics, Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttf"), TitleText, 24);
    }

    public void Run(EngineHost host)
    {
        var g = ctx.Graphics;
        var screen = g.ScreenSize;
        panel = new Rect(16, 16, 232, 330);
        g.FillRoundedRect(new Rect(panel.X + 4, panel.Y + 6, panel.Width, panel.Height), 14, new Color(0, 0, 0, 0.25f));
        g.FillRoundedRect(panel, 14, DemoPalette.Panel);
        previewRect = new Rect(panel.X + 16, panel.Y + 54, 200, 260);
        g.DrawTexture(preview.Texture, new Rect(0, 0, preview.Width, preview.Height), previewRect, Color.White);
        g.StrokeRect(previewRect, 2, DemoPalette.PanelEdge);
        g.FillRect(new Rect(panel.X + 16, panel.Y + 40, 200, 2), DemoPalette.PanelEdge);
        if (title != null)
        {
            labelRect = new Rect(panel.X + 16, panel.Y + 10, title.Width, title.Height);
            title.Draw(g, labelRect.Position, TitleColor);
        }

        if (player.DragOrigin is { } o)
        {
            g.FillCircle(o, 60, new Color(1, 1, 1, 0.18f));
            var d = player.DragPosition - o;
            if (d.Length() > 60) d = Vector2.Normalize(d) * 60;
            g.FillCircle(o + d, 26, new Color(1, 1, 1, 0.55f));
        }
        _ = screen;
    }

    public IReadOnlyDictionary<string, object?> Facts()
    {
        var p = camera.WorldToScreenPoint(player.Transform.Position + new Vector3(0, 1, 0));
        return new Dictionary<string, object?>
        {
            ["groundColor"] = DemoScene.ExpectedGroundColor(ctx.Renderer.Lighting).ToHexRgb(),
            ["skyColor"] = DemoPalette.Sky.ToHexRgb(),
            ["player"] = new[] { p.X, p.Y },
            ["panel"] = new[] { panel.X, panel.Y, panel.Width, panel.Height },
            ["preview"] = new[] { previewRect.X, previewRect.Y, previewRect.Width, previewRect.Height },
            ["coinsDrawn"] = coins.LastInstanceCount,
            ["label"] = title == null ? null : new Dictionary<string, object?>
            {
                ["text"] = TitleText,
                ["rect"] = new[] { labelRect.X, labelRect.Y, labelRect.Width, labelRect.Height },
                ["color"] = TitleColor.ToHexRgb(),
            },
        };
    }
}

/*
 * Paints the character preview frame and the drag joystick each time Run is called, and reports
 * where things ended up on screen through Facts. Run stores the two rectangles it draws in fields
 * and Facts reads them back, so the reported layout is that of the last Run. The joystick state
 * comes from DemoPlayer, which owns the drag.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.App.Demo;

/// <summary>
/// The demo's screen layer under the widgets: the character preview frame and the drag joystick, drawn straight through the 2D
/// graphics.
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

    /// <summary>The widget panel, when the font was found.</summary>
    public DemoPanel? Panel { get; set; }

    public DemoHud(SceneContext ctx, DemoPlayer player, RenderTarget preview, Camera camera, InstanceBatch coins)
    {
        this.ctx = ctx;
        this.player = player;
        this.preview = preview;
        this.camera = camera;
        this.coins = coins;
    }

    public void Run(EngineHost host)
    {
        var g = ctx.Graphics;
        // The 232 by 292 panel is the 200 by 260 preview plus a 16 pixel margin on each side;
        // change them together.
        panel = new Rect(16, 16, 232, 292);
        g.FillRoundedRect(new Rect(panel.X + 4, panel.Y + 6, panel.Width, panel.Height), 14, new Color(0, 0, 0, 0.25f));
        g.FillRoundedRect(panel, 14, DemoPalette.Panel);
        previewRect = new Rect(panel.X + 16, panel.Y + 16, 200, 260);
        g.DrawTexture(preview.Texture, new Rect(0, 0, preview.Width, preview.Height), previewRect, Color.White);
        g.StrokeRect(previewRect, 2, DemoPalette.PanelEdge);

        if (player.DragOrigin is { } o)
        {
            g.FillCircle(o, 60, new Color(1, 1, 1, 0.18f));
            // The knob follows the drag up to the rim of the 60 pixel base. A drag of (90, 120) is
            // 150 long and is cut to (36, 48). Normalize runs on lengths above 60, so a zero drag
            // cannot reach it.
            var d = player.DragPosition - o;
            if (d.Length() > 60) d = Vector2.Normalize(d) * 60;
            g.FillCircle(o + d, 26, new Color(1, 1, 1, 0.55f));
        }
    }

    public IReadOnlyDictionary<string, object?> Facts()
    {
        // Projects a point one unit above the player's feet, about mid-body.
        var p = camera.WorldToScreenPoint(player.Transform.Position + new Vector3(0, 1, 0));
        return new Dictionary<string, object?>
        {
            ["groundColor"] = DemoScene.ExpectedGroundColor(ctx.Renderer.Lighting).ToHexRgb(),
            ["skyColor"] = DemoPalette.Sky.ToHexRgb(),
            ["player"] = new[] { p.X, p.Y },
            ["panel"] = new[] { panel.X, panel.Y, panel.Width, panel.Height },
            ["preview"] = new[] { previewRect.X, previewRect.Y, previewRect.Width, previewRect.Height },
            ["coinsDrawn"] = coins.LastInstanceCount,
            ["label"] = Panel == null ? null : new Dictionary<string, object?>
            {
                ["text"] = Panel.Title.Text,
                ["rect"] = new[] { Panel.Title.UIRect.ScreenRect.X, Panel.Title.UIRect.ScreenRect.Y, Panel.Title.UIRect.ScreenRect.Width, Panel.Title.UIRect.ScreenRect.Height },
                ["color"] = Panel.Title.Color.ToHexRgb(),
            },
        };
    }
}

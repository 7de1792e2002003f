/*
 * Projects the eligible overlays through the main camera, stores the results on them and collects
 * them sorted by Order, then invokes their callbacks in a second pass. Without a main camera it
 * returns before touching any overlay.
 */
using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// Calls the world overlays (register at <see cref="EnginePhase.DrawUI"/> before the UI, so panels cover world text).
/// </summary>
public sealed class WorldOverlaySystem : IEngineSystem
{
    private readonly IGraphics2D graphics;
    private readonly List<WorldOverlay> order = new();

    /// <summary>Creates the system.</summary>
    public WorldOverlaySystem(IGraphics2D graphics) => this.graphics = graphics;

    /// <inheritdoc />
    public void Run(EngineHost host)
    {
        var reg = RenderRegistry.For(host.Scene);
        var cam = reg.MainCamera;
        if (cam == null) return;
        var screen = graphics.ScreenSize;
        order.Clear();
        var list = reg.Overlays;
        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            o.IsOnScreen = false;
            if (!o.Enabled || o.IsDestroyed || !o.GameObject.ActiveInHierarchy) continue;
            if ((cam.CullingMask & (1 << o.GameObject.Layer)) == 0) continue;
            var p = cam.WorldToScreenPoint(o.Transform.Position + o.Offset);
            // Skipped overlays keep their earlier ScreenPoint and PixelsPerUnit; only IsOnScreen
            // has been reset.
            if (p.Z <= cam.NearClip) continue;
            o.ScreenPoint = new Vector2(p.X, p.Y);
            o.PixelsPerUnit = cam.PixelsPerUnitAt(p.Z);
            // Informational only: an overlay whose point lies off screen is still drawn, since its
            // text may reach into view.
            o.IsOnScreen = p.X >= 0 && p.Y >= 0 && p.X < screen.X && p.Y < screen.Y;
            // Insertion from the back; the strict comparison keeps equal orders in registration
            // order. Adding 0 to 0, 5 stops at index 1, giving 0, 0, 5.
            var at = order.Count;
            while (at > 0 && order[at - 1].Order > o.Order) at--;
            order.Insert(at, o);
        }
        for (var i = 0; i < order.Count; i++)
        {
            var o = order[i];
            o.Draw?.Invoke(graphics, o.ScreenPoint, o.PixelsPerUnit);
        }
    }
}

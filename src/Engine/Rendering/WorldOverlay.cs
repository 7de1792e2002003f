using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// Screen-space drawing anchored to a world point (world text such as names and damage numbers): each frame, before
/// the UI, the overlay's point is projected with the main camera and <see cref="Draw"/> is called with the 2D graphics,
/// the screen point (pixels, top-left origin) and the pixels per world unit at that depth (for scaling with distance).
/// Not called while the point is behind the camera.
/// </summary>
public sealed class WorldOverlay : Component
{
    /// <summary>Creates an overlay; set <see cref="Draw"/>.</summary>
    public WorldOverlay() { }

    /// <summary>Creates an overlay with a draw callback (create the delegate once, not per frame).</summary>
    public WorldOverlay(Action<IGraphics2D, Vector2, float> draw) => Draw = draw;

    /// <summary>The callback.</summary>
    public Action<IGraphics2D, Vector2, float>? Draw { get; set; }

    /// <summary>Offset from the object's position in world units.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Lower orders draw first (further back on screen).</summary>
    public int Order { get; set; }

    /// <summary>Switched-off overlays are not called.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Screen point of the last frame.</summary>
    public Vector2 ScreenPoint { get; internal set; }

    /// <summary>Pixels per world unit at the point, as of the last frame.</summary>
    public float PixelsPerUnit { get; internal set; }

    /// <summary>True when the point was in front of the camera and on screen last frame.</summary>
    public bool IsOnScreen { get; internal set; }

    internal override void OnAttached() => RenderRegistry.For(Scene).Overlays.Add(this);

    internal override void OnDestroyedInternal() => RenderRegistry.For(Scene).Overlays.Remove(this);
}

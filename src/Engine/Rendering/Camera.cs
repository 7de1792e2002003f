using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// A perspective camera placed by its object's transform (looks along the transform's +Z). Cameras draw in order of
/// <see cref="Depth"/>; those with a <see cref="TargetTexture"/> draw into it before the screen. Only objects whose layer
/// is in <see cref="CullingMask"/> are drawn. The main camera is the active one tagged "MainCamera" (else the first).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private int width = 1280;
    private int height = 720;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;

    /// <summary>Near clip distance.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Far clip distance.</summary>
    public float FarClip { get; set; } = 500f;

    /// <summary>Draw order among cameras (lower first).</summary>
    public float Depth { get; set; }

    /// <summary>Layers drawn (bit n = layer n).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>What is cleared before drawing.</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Background colour.</summary>
    public Color BackgroundColor { get; set; } = new(0.55f, 0.7f, 0.85f);

    /// <summary>Off-screen target, or null for the screen.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>Switched-off cameras draw nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True when the camera will draw (enabled and active in the hierarchy).</summary>
    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Viewport width in pixels (the target's, or the screen's as of the last frame).</summary>
    public int PixelWidth => TargetTexture?.Width ?? width;

    /// <summary>Viewport height in pixels.</summary>
    public int PixelHeight => TargetTexture?.Height ?? height;

    /// <summary>Width over height.</summary>
    public float Aspect => PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 1f;

    /// <summary>Sets the screen viewport size (the renderer does this every frame; tests may call it).</summary>
    public void SetScreenSize(int pixelWidth, int pixelHeight)
    {
        width = Math.Max(1, pixelWidth);
        height = Math.Max(1, pixelHeight);
    }

    /// <summary>The main camera of a scene, or null.</summary>
    public static Camera? FindMain(Scene scene) => RenderRegistry.For(scene).MainCamera;

    /// <summary>
    /// A point to keep in sight (the hero): see-through materials between the camera and it thin out within
    /// <see cref="SeeThroughRadius"/> of the line of sight. Null: off.
    /// </summary>
    public Vector3? SeeThroughFocus { get; set; }

    /// <summary>Radius of the kept line of sight in world units.</summary>
    public float SeeThroughRadius { get; set; } = 1.8f;

    /// <summary>The view as the backend needs it.</summary>
    public CameraView GetView() =>
        new(Transform.Position, Transform.Rotation, FieldOfView, NearClip, FarClip, PixelWidth, PixelHeight, ClearFlags, BackgroundColor)
        {
            SeeThrough = SeeThroughFocus is { } f ? new Vector4(f, SeeThroughRadius) : Vector4.Zero,
        };

    /// <summary>
    /// World point to screen: x and y in pixels from the top-left corner, z the distance in front of the camera along
    /// its forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        var ndcX = v.X / (z * tan * Aspect);
        var ndcY = v.Y / (z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (1f - ndcY) * 0.5f * PixelHeight, v.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var ndcX = screen.X / PixelWidth * 2f - 1f;
        var ndcY = 1f - screen.Y / PixelHeight * 2f;
        var local = Vector3.Normalize(new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f));
        var rot = Transform.Rotation;
        return new Ray(Transform.Position + Vector3.Transform(local * NearClip, rot), Vector3.Transform(local, rot));
    }

    /// <summary>World units per pixel at a distance in front of the camera (for sizing overlays).</summary>
    public float PixelsPerUnitAt(float distance)
    {
        var tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        return distance <= 1e-6f ? 0f : PixelHeight / (2f * distance * tan);
    }

    /// <summary>True when a sphere may be visible (cheap frustum test in camera space).</summary>
    public bool SphereInView(Vector3 center, float radius)
    {
        var v = Vector3.Transform(center - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (v.Z + radius < NearClip || v.Z - radius > FarClip) return false;
        var tanY = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var tanX = tanY * Aspect;
        // Distance from the side planes: a plane through the origin with normal (1, 0, -tan)/len.
        var lenX = MathF.Sqrt(1f + tanX * tanX);
        var lenY = MathF.Sqrt(1f + tanY * tanY);
        if ((MathF.Abs(v.X) - v.Z * tanX) / lenX > radius) return false;
        if ((MathF.Abs(v.Y) - v.Z * tanY) / lenY > radius) return false;
        return true;
    }

    internal override void OnAttached() => RenderRegistry.For(Scene).Cameras.Add(this);

    internal override void OnDestroyedInternal() => RenderRegistry.For(Scene).Cameras.Remove(this);
}

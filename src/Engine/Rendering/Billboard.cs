using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// A world-space quad at its object's position: a texture region, a plain colour, or a fill bar (health bars).
/// It keeps the fixed world-label tilt of Euler (45, −15, 0) so it faces the game camera, or turns with the camera that
/// draws it when <see cref="FaceCamera"/> is set.
/// </summary>
public sealed class Billboard : Component
{
    /// <summary>The tilt every world label uses, Euler (45°, −15°, 0°).</summary>
    public static readonly Quaternion LabelRotation = MathUtil.Euler(45f, -15f, 0f);

    /// <summary>Size in world units (width, height).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Offset from the object's position in world units.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Texture drawn (invalid: plain colour).</summary>
    public TextureHandle Texture { get; set; }

    /// <summary>Region of the texture in pixels (empty: the whole texture).</summary>
    public Rect Source { get; set; }

    /// <summary>Colour or tint; for bars the background colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Show as a bar: a background quad with a fill quad from the left edge.</summary>
    public bool IsBar { get; set; }

    /// <summary>Fill fraction of a bar, 0..1.</summary>
    public float Fill { get; set; } = 1f;

    /// <summary>Colour of a bar's fill.</summary>
    public Color FillColor { get; set; } = new(0.3f, 0.85f, 0.3f);

    /// <summary>Inset of a bar's fill from its edge, world units.</summary>
    public float BarBorder { get; set; } = 0.03f;

    /// <summary>Turn with the drawing camera instead of keeping <see cref="Rotation"/>.</summary>
    public bool FaceCamera { get; set; }

    /// <summary>Fixed world rotation used when not facing the camera.</summary>
    public Quaternion Rotation { get; set; } = LabelRotation;

    /// <summary>Transparent or additive.</summary>
    public BlendMode Blend { get; set; } = BlendMode.Transparent;

    /// <summary>Switched-off billboards draw nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True when drawn this frame.</summary>
    public bool IsVisible => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal override void OnAttached() => RenderRegistry.For(Scene).Billboards.Add(this);

    internal override void OnDestroyedInternal() => RenderRegistry.For(Scene).Billboards.Remove(this);
}

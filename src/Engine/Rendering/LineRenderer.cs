using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// A polyline drawn as flat ribbons turned toward the camera (laser lines, ranges). Points are in world space, or in
/// the object's local space when <see cref="UseWorldSpace"/> is false.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] points = new Vector3[8];

    /// <summary>Number of points in use.</summary>
    public int PositionCount { get; private set; }

    /// <summary>Points are world positions (true) or local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Width at the first point.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>Width at the last point.</summary>
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Colour at the first point.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the last point.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Optional texture stretched along the line (u runs along it).</summary>
    public TextureHandle Texture { get; set; }

    /// <summary>
    /// Optional material whose texture, offset and scale map onto the line (u runs along it, scaled and shifted), so
    /// that moving the material's offset scrolls the texture along every line that shares it.
    /// </summary>
    public Material? Material { get; set; }

    /// <summary>Transparent or additive.</summary>
    public BlendMode Blend { get; set; } = BlendMode.Transparent;

    /// <summary>Switched-off lines draw nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True when drawn this frame.</summary>
    public bool IsVisible => Enabled && PositionCount >= 2 && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Sets the number of points (new ones start at the origin).</summary>
    public void SetPositionCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count > points.Length) Array.Resize(ref points, Math.Max(count, points.Length * 2));
        for (var i = PositionCount; i < count; i++) points[i] = Vector3.Zero;
        PositionCount = count;
    }

    /// <summary>Sets one point.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index));
        points[index] = position;
    }

    /// <summary>Reads one point.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    /// <summary>Replaces all points.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        SetPositionCount(positions.Length);
        positions.CopyTo(points);
    }

    internal Vector3 WorldPoint(int i)
    {
        var p = points[i];
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    internal override void OnAttached() => RenderRegistry.For(Scene).Lines.Add(this);

    internal override void OnDestroyedInternal() => RenderRegistry.For(Scene).Lines.Remove(this);
}

using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// A fading ribbon behind a moving object (bullets, drops): the renderer samples the object's position each frame and
/// drops points older than <see cref="Time"/>. <see cref="Clear"/> forgets the trail (for pooled objects).
/// </summary>
public sealed class TrailRenderer : Component
{
    private const int Capacity = 64;
    private readonly Vector3[] points = new Vector3[Capacity];
    private readonly float[] times = new float[Capacity];
    private int head;
    private int count;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.3f;

    /// <summary>Distance the object must move before a new point is added.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Width at the object.</summary>
    public float StartWidth { get; set; } = 0.2f;

    /// <summary>Width at the oldest point.</summary>
    public float EndWidth { get; set; }

    /// <summary>Colour at the object.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the oldest point (fade out with alpha 0).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Transparent or additive.</summary>
    public BlendMode Blend { get; set; } = BlendMode.Transparent;

    /// <summary>False: no new points are added (the rest fades out).</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Points currently held.</summary>
    public int PointCount => count;

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        count = 0;
        head = 0;
    }

    /// <summary>Point <paramref name="age"/> steps back from the newest (0 = newest).</summary>
    internal Vector3 Point(int age, out float time)
    {
        var i = (head - 1 - age + Capacity * 2) % Capacity;
        time = times[i];
        return points[i];
    }

    /// <summary>Samples the position and ages out old points.</summary>
    internal void Sample(float now)
    {
        while (count > 0)
        {
            Point(count - 1, out var t);
            if (now - t <= Time) break;
            count--;
        }
        if (!Emitting || !GameObject.ActiveInHierarchy) return;
        var p = Transform.Position;
        if (count > 0 && Vector3.DistanceSquared(Point(0, out _), p) < MinVertexDistance * MinVertexDistance) return;
        points[head] = p;
        times[head] = now;
        head = (head + 1) % Capacity;
        if (count < Capacity) count++;
    }

    internal override void OnAttached() => RenderRegistry.For(Scene).Trails.Add(this);

    internal override void OnDestroyedInternal() => RenderRegistry.For(Scene).Trails.Remove(this);
}

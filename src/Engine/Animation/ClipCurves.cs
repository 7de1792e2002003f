using System.Numerics;

namespace Liyuan.Engine.Animation;

/// <summary>
/// Curve builders for <see cref="ProceduralClip"/> tracks: functions of normalized time 0..1. They allocate when built,
/// never when sampled.
/// </summary>
public static class ClipCurves
{
    /// <summary>Always <paramref name="value"/>.</summary>
    public static Func<float, float> Constant(float value) => _ => value;

    /// <summary>Straight from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Func<float, float> Linear(float from, float to) => t => from + (to - from) * t;

    /// <summary><paramref name="amplitude"/> × sin(2π(<paramref name="cycles"/>·t + <paramref name="phase"/>)): bobbing and swinging.</summary>
    public static Func<float, float> Sine(float amplitude, float cycles = 1f, float phase = 0f) =>
        t => amplitude * MathF.Sin(MathF.Tau * (cycles * t + phase));

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> at mid-time and back.</summary>
    public static Func<float, float> PingPong(float from, float to) => t => from + (to - from) * (1f - MathF.Abs(2f * t - 1f));

    /// <summary>
    /// Piecewise linear through (time, value) keys sorted by time; constant before the first and after the last.
    /// </summary>
    public static Func<float, float> Keys(params ReadOnlySpan<(float Time, float Value)> keys)
    {
        if (keys.Length == 0) throw new ArgumentException("at least one key", nameof(keys));
        var times = new float[keys.Length];
        var values = new float[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            times[i] = keys[i].Time;
            values[i] = keys[i].Value;
            if (i > 0 && times[i] < times[i - 1]) throw new ArgumentException("keys must be sorted by time", nameof(keys));
        }
        return t =>
        {
            if (t <= times[0]) return values[0];
            for (var i = 1; i < times.Length; i++)
            {
                if (t > times[i]) continue;
                var span = times[i] - times[i - 1];
                var u = span > 0f ? (t - times[i - 1]) / span : 1f;
                return values[i - 1] + (values[i] - values[i - 1]) * u;
            }
            return values[^1];
        };
    }

    /// <summary>A curve shaped by an easing function of 0..1 (for example one of the tween easings).</summary>
    public static Func<float, float> Eased(float from, float to, Func<float, float> easing) => t => from + (to - from) * easing(t);

    /// <summary><paramref name="axis"/> scaled by a curve: a vector track from one number.</summary>
    public static Func<float, Vector3> Along(Vector3 axis, Func<float, float> curve) => t => axis * curve(t);

    /// <summary>A vector from three curves.</summary>
    public static Func<float, Vector3> Vector(Func<float, float> x, Func<float, float> y, Func<float, float> z) =>
        t => new Vector3(x(t), y(t), z(t));
}

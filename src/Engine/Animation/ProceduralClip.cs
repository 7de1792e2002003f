using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Animation;

/// <summary>
/// A clip made of tracks, each a curve of normalized time applied to one target: a position offset, an Euler
/// rotation offset or a scale factor of a transform relative to the rest pose it had when the track was added, or
/// a plain value handed to a sink (fades go to a material through the renderer's own setter).
/// </summary>
public sealed class ProceduralClip : IProceduralClip
{
    private readonly List<Track> tracks = new();

    private enum TrackKind { Position, Rotation, Scale, Value }

    private sealed class Track
    {
        public TrackKind Kind;
        public Transform? Target;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public Vector3 RestScale;
        public Func<float, Vector3>? VectorCurve;
        public Func<float, float>? ValueCurve;
        public Action<float>? Sink;
        public float RestValue;
    }

    /// <summary>Number of tracks.</summary>
    public int TrackCount => tracks.Count;

    /// <summary>Adds an offset to the target's local position (bob, sink, hop).</summary>
    public ProceduralClip Position(Transform target, Func<float, Vector3> offset)
    {
        tracks.Add(new Track { Kind = TrackKind.Position, Target = target, RestPosition = target.LocalPosition, VectorCurve = offset });
        return this;
    }

    /// <summary>Turns the target by Euler degrees from its rest rotation (lean, swing).</summary>
    public ProceduralClip Rotation(Transform target, Func<float, Vector3> eulerOffset)
    {
        tracks.Add(new Track { Kind = TrackKind.Rotation, Target = target, RestRotation = target.LocalRotation, VectorCurve = eulerOffset });
        return this;
    }

    /// <summary>Multiplies the target's rest scale component-wise (squash, pop).</summary>
    public ProceduralClip Scale(Transform target, Func<float, Vector3> factor)
    {
        tracks.Add(new Track { Kind = TrackKind.Scale, Target = target, RestScale = target.LocalScale, VectorCurve = factor });
        return this;
    }

    /// <summary>Hands a value to <paramref name="sink"/> each sample; <paramref name="restValue"/> on reset.</summary>
    public ProceduralClip Value(Action<float> sink, Func<float, float> curve, float restValue = 1f)
    {
        tracks.Add(new Track { Kind = TrackKind.Value, Sink = sink, ValueCurve = curve, RestValue = restValue });
        return this;
    }

    /// <summary>Hands a value to an <see cref="IAnimatedValue"/> each sample.</summary>
    public ProceduralClip Value(IAnimatedValue sink, Func<float, float> curve, float restValue = 1f) =>
        Value(sink.SetAnimatedValue, curve, restValue);

    /// <inheritdoc />
    public void Sample(float normalizedTime)
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            var tr = tracks[i];
            switch (tr.Kind)
            {
                case TrackKind.Position:
                    tr.Target!.LocalPosition = tr.RestPosition + tr.VectorCurve!(normalizedTime);
                    break;
                case TrackKind.Rotation:
                    tr.Target!.LocalRotation = tr.RestRotation * MathUtil.Euler(tr.VectorCurve!(normalizedTime));
                    break;
                case TrackKind.Scale:
                    tr.Target!.LocalScale = tr.RestScale * tr.VectorCurve!(normalizedTime);
                    break;
                default:
                    tr.Sink!(tr.ValueCurve!(normalizedTime));
                    break;
            }
        }
    }

    /// <inheritdoc />
    public void Reset()
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            var tr = tracks[i];
            switch (tr.Kind)
            {
                case TrackKind.Position: tr.Target!.LocalPosition = tr.RestPosition; break;
                case TrackKind.Rotation: tr.Target!.LocalRotation = tr.RestRotation; break;
                case TrackKind.Scale: tr.Target!.LocalScale = tr.RestScale; break;
                default: tr.Sink!(tr.RestValue); break;
            }
        }
    }
}

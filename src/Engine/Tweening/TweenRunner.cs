using System.Numerics;
using Liyuan.Engine.Core;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Engine.Tweening;

/// <summary>
/// Runs tweens once per frame at <see cref="EnginePhase.Tweens"/> (after Update, before LateUpdate): values through
/// setters (float, Vector2 for UI positions, Vector3, colour) and transforms directly (position, local position,
/// one axis of either, scale, rotation). Tweens run on the game's scaled time, so they stop while the time scale is
/// 0 or the host is paused, unless set to unscaled time. Tween objects are pooled and the frame loop calls no
/// closures of its own, so running tweens allocate nothing; handles carry a version so a stale one cannot touch a
/// recycled slot. A tween started during this phase first moves on the next frame. A callback that throws is
/// logged and its tween killed.
/// </summary>
public sealed class TweenRunner : IEngineSystem
{
    private readonly ILogger logger;
    private TweenData[] items = new TweenData[64];
    private int itemCount;
    private int[] free = new int[64];
    private int freeCount;
    private int[] active = new int[64];
    private int activeCount;

    /// <summary>Creates a runner; register it with <see cref="Install"/> or at <see cref="EnginePhase.Tweens"/> yourself.</summary>
    public TweenRunner(ILogger? logger = null)
    {
        this.logger = logger ?? NullLogger.Instance;
    }

    /// <summary>Creates a runner and registers it at the tween phase of <paramref name="host"/>.</summary>
    public static TweenRunner Install(EngineHost host)
    {
        var runner = new TweenRunner(host.LoggerFactory.CreateLogger("Tweens"));
        host.AddSystem(EnginePhase.Tweens, runner);
        return runner;
    }

    /// <summary>Tweens not yet completed or killed.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < activeCount; i++) if (items[active[i]].Alive) n++;
            return n;
        }
    }

    /// <summary>Tween objects the pool has made so far.</summary>
    public int PooledCount => itemCount;

    // ---------------------------------------------------------------- creation

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public Tween To(float from, float to, float duration, Action<float> setter, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var (d, t) = Create(TweenKind.Float, duration, target);
        d.From = new Vector4(from, 0, 0, 0);
        d.To = new Vector4(to, 0, 0, 0);
        d.FloatSetter = setter;
        return t;
    }

    /// <summary>Tweens a 2D vector (UI positions, sizes) through a setter.</summary>
    public Tween To(Vector2 from, Vector2 to, float duration, Action<Vector2> setter, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var (d, t) = Create(TweenKind.Vector2, duration, target);
        d.From = new Vector4(from, 0, 0);
        d.To = new Vector4(to, 0, 0);
        d.Vector2Setter = setter;
        return t;
    }

    /// <summary>Tweens a 3D vector through a setter.</summary>
    public Tween To(Vector3 from, Vector3 to, float duration, Action<Vector3> setter, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var (d, t) = Create(TweenKind.Vector3, duration, target);
        d.From = new Vector4(from, 0);
        d.To = new Vector4(to, 0);
        d.Vector3Setter = setter;
        return t;
    }

    /// <summary>Tweens a colour channel by channel through a setter.</summary>
    public Tween To(Color from, Color to, float duration, Action<Color> setter, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var (d, t) = Create(TweenKind.Color, duration, target);
        d.From = new Vector4(from.R, from.G, from.B, from.A);
        d.To = new Vector4(to.R, to.G, to.B, to.A);
        d.ColorSetter = setter;
        return t;
    }

    /// <summary>Moves a transform's world position to <paramref name="to"/> from wherever it is when the tween starts.</summary>
    public Tween Move(Transform transform, Vector3 to, float duration) => TransformTween(TweenKind.Position, transform, new Vector4(to, 0), duration, 0);

    /// <summary>Moves one world axis (0 x, 1 y, 2 z) of a transform's position; the other two stay free.</summary>
    public Tween MoveAxis(Transform transform, int axis, float to, float duration) =>
        TransformTween(TweenKind.PositionAxis, transform, new Vector4(to, 0, 0, 0), duration, CheckAxis(axis));

    /// <summary>Moves the world height of a transform.</summary>
    public Tween MoveY(Transform transform, float to, float duration) => MoveAxis(transform, 1, to, duration);

    /// <summary>Moves a transform's local position.</summary>
    public Tween LocalMove(Transform transform, Vector3 to, float duration) => TransformTween(TweenKind.LocalPosition, transform, new Vector4(to, 0), duration, 0);

    /// <summary>Moves one local axis (0 x, 1 y, 2 z) of a transform's position.</summary>
    public Tween LocalMoveAxis(Transform transform, int axis, float to, float duration) =>
        TransformTween(TweenKind.LocalPositionAxis, transform, new Vector4(to, 0, 0, 0), duration, CheckAxis(axis));

    /// <summary>Moves a transform's local height.</summary>
    public Tween LocalMoveY(Transform transform, float to, float duration) => LocalMoveAxis(transform, 1, to, duration);

    /// <summary>Scales a transform (local scale).</summary>
    public Tween Scale(Transform transform, Vector3 to, float duration) => TransformTween(TweenKind.LocalScale, transform, new Vector4(to, 0), duration, 0);

    /// <summary>Scales a transform uniformly.</summary>
    public Tween Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    /// <summary>Turns a transform to a world rotation (shortest way).</summary>
    public Tween Rotate(Transform transform, Quaternion to, float duration) =>
        TransformTween(TweenKind.Rotation, transform, QuatToVector(Quaternion.Normalize(to)), duration, 0);

    /// <summary>Turns a transform to a world rotation given as Euler degrees.</summary>
    public Tween Rotate(Transform transform, Vector3 eulerDegrees, float duration) => Rotate(transform, MathUtil.Euler(eulerDegrees), duration);

    /// <summary>Turns a transform to a local rotation.</summary>
    public Tween LocalRotate(Transform transform, Quaternion to, float duration) =>
        TransformTween(TweenKind.LocalRotation, transform, QuatToVector(Quaternion.Normalize(to)), duration, 0);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (as a tween: killable, pausable, scaled time unless set).</summary>
    public Tween DelayedCall(float delay, Action callback, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var (d, t) = Create(TweenKind.Call, 0f, target);
        d.Delay = MathF.Max(0f, delay);
        d.OnComplete = callback;
        return t;
    }

    // ---------------------------------------------------------------- control

    /// <summary>Kills every tween whose target (or tweened transform) is <paramref name="target"/>; returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var n = activeCount;
        for (var i = 0; i < n; i++)
        {
            var d = items[active[i]];
            if (!d.Alive || !(ReferenceEquals(d.Target, target) || ReferenceEquals(d.Transform, target))) continue;
            End(d, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every tween with this id; returns how many.</summary>
    public int KillById(int id, bool complete = false)
    {
        var killed = 0;
        var n = activeCount;
        for (var i = 0; i < n; i++)
        {
            var d = items[active[i]];
            if (!d.Alive || d.Id != id) continue;
            End(d, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every tween.</summary>
    public void KillAll(bool complete = false)
    {
        var n = activeCount;
        for (var i = 0; i < n; i++)
        {
            var d = items[active[i]];
            if (d.Alive) End(d, complete);
        }
    }

    /// <summary>True when a live tween has this target or tweens this transform.</summary>
    public bool IsTweening(object target)
    {
        for (var i = 0; i < activeCount; i++)
        {
            var d = items[active[i]];
            if (d.Alive && (ReferenceEquals(d.Target, target) || ReferenceEquals(d.Transform, target))) return true;
        }
        return false;
    }

    /// <inheritdoc />
    public void Run(EngineHost host) => Advance(host.Time.DeltaTime, host.Time.UnscaledDeltaTime);

    /// <summary>Moves every tween by one frame.</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        // PERF: one pass over a dense slot list, compacted in place; slots are freed only when they leave the list,
        // so a slot killed and reused within the pass can never appear twice.
        var n = activeCount;
        var w = 0;
        for (var i = 0; i < n; i++)
        {
            var slot = active[i];
            var d = items[slot];
            if (d.Alive) Step(d, scaledDelta, unscaledDelta);
            if (d.Alive)
            {
                active[w++] = slot;
                continue;
            }
            d.Listed = false;
            d.Clear();
            free[freeCount++] = slot;
        }
        for (var i = n; i < activeCount; i++) active[w++] = active[i];
        activeCount = w;
    }

    internal TweenData? Resolve(int slot, int version)
    {
        if ((uint)slot >= (uint)itemCount) return null;
        var d = items[slot];
        return d.Alive && d.Version == version ? d : null;
    }

    internal void Kill(int slot, int version, bool complete)
    {
        var d = Resolve(slot, version);
        if (d != null) End(d, complete);
    }

    // ---------------------------------------------------------------- internals

    private (TweenData Data, Tween Handle) Create(TweenKind kind, float duration, object? target)
    {
        int slot;
        if (freeCount > 0) slot = free[--freeCount];
        else
        {
            if (itemCount == items.Length)
            {
                Array.Resize(ref items, items.Length * 2);
                Array.Resize(ref free, items.Length);
            }
            slot = itemCount++;
            items[slot] = new TweenData();
        }
        var d = items[slot];
        d.Clear();
        d.Kind = kind;
        d.Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        d.Target = target;
        d.Alive = true;
        d.Listed = true;
        if (activeCount == active.Length) Array.Resize(ref active, active.Length * 2);
        active[activeCount++] = slot;
        return (d, new Tween(this, slot, d.Version));
    }

    private Tween TransformTween(TweenKind kind, Transform transform, Vector4 to, float duration, int axis)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var (d, t) = Create(kind, duration, null);
        d.Transform = transform;
        d.To = to;
        d.Axis = axis;
        d.FromCurrent = true;
        return t;
    }

    private static int CheckAxis(int axis) => (uint)axis <= 2 ? axis : throw new ArgumentOutOfRangeException(nameof(axis), "axis must be 0, 1 or 2");

    private void Step(TweenData d, float scaledDelta, float unscaledDelta)
    {
        if (d.Paused) return;
        if (d.Transform != null && d.Transform.GameObject.IsDestroyed)
        {
            Retire(d);
            return;
        }
        d.Elapsed += d.Unscaled ? unscaledDelta : scaledDelta;
        if (d.Elapsed < d.Delay) return;
        if (!d.Started && !Begin(d)) return;
        var local = d.Elapsed - d.Delay;
        if (d.Kind == TweenKind.Call || d.Duration <= 0f)
        {
            End(d, true);
            return;
        }
        var cycles = local / d.Duration;
        if (d.Loops > 0 && cycles >= d.Loops)
        {
            End(d, true);
            return;
        }
        if (d.Loops < 0 && cycles >= 2f)
        {
            // Endless loops keep their clock small (two cycles keep the yoyo direction).
            d.Elapsed -= 2f * d.Duration * MathF.Floor(cycles * 0.5f);
            cycles = (d.Elapsed - d.Delay) / d.Duration;
        }
        var whole = MathF.Floor(cycles);
        var p = cycles - whole;
        if (d.LoopType == LoopType.Yoyo && ((long)whole & 1) == 1) p = 1f - p;
        Write(d, Easing.Evaluate(d.Ease, p));
    }

    private bool Begin(TweenData d)
    {
        d.Started = true;
        if (!d.FromCurrent && !d.Relative) return true;
        try
        {
            if (d.FromCurrent) d.From = Read(d);
            if (d.Relative)
            {
                if (d.Kind is TweenKind.Rotation or TweenKind.LocalRotation)
                    d.To = QuatToVector(VectorToQuat(d.From) * VectorToQuat(d.To));
                else d.To = d.From + d.To;
            }
            return true;
        }
        catch (Exception ex)
        {
            logger.LogError(ex, "A tween could not read its start value and was killed");
            Retire(d);
            return false;
        }
    }

    /// <summary>Writes eased progress <paramref name="e"/> and runs the update callback; kills the tween if either throws.</summary>
    private void Write(TweenData d, float e)
    {
        try
        {
            Apply(d, e);
            d.OnUpdate?.Invoke();
        }
        catch (Exception ex)
        {
            logger.LogError(ex, "A tween's setter or update callback threw; the tween was killed");
            Retire(d);
        }
    }

    /// <summary>Finishes a tween: with <paramref name="complete"/> writes the end value and runs completion, once.</summary>
    private void End(TweenData d, bool complete)
    {
        if (!complete)
        {
            Retire(d);
            return;
        }
        if (!d.Started && !Begin(d)) return;
        if (d.Kind != TweenKind.Call)
        {
            var endsAtStart = d.LoopType == LoopType.Yoyo && d.Loops > 0 && (d.Loops & 1) == 0;
            Write(d, endsAtStart ? 0f : 1f);
            if (!d.Alive) return;
        }
        var callback = d.OnComplete;
        Retire(d);
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            logger.LogError(ex, "A tween's completion callback threw");
        }
    }

    private static void Retire(TweenData d)
    {
        d.Alive = false;
        d.Version++;
    }

    private static Vector4 Read(TweenData d)
    {
        var t = d.Transform!;
        return d.Kind switch
        {
            TweenKind.Position => new Vector4(t.Position, 0),
            TweenKind.LocalPosition => new Vector4(t.LocalPosition, 0),
            TweenKind.PositionAxis => new Vector4(Component(t.Position, d.Axis), 0, 0, 0),
            TweenKind.LocalPositionAxis => new Vector4(Component(t.LocalPosition, d.Axis), 0, 0, 0),
            TweenKind.LocalScale => new Vector4(t.LocalScale, 0),
            TweenKind.Rotation => QuatToVector(t.Rotation),
            TweenKind.LocalRotation => QuatToVector(t.LocalRotation),
            _ => d.From,
        };
    }

    private static void Apply(TweenData d, float e)
    {
        var v = d.From + (d.To - d.From) * e;
        switch (d.Kind)
        {
            case TweenKind.Float: d.FloatSetter!(v.X); break;
            case TweenKind.Vector2: d.Vector2Setter!(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: d.Vector3Setter!(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenKind.Color: d.ColorSetter!(new Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenKind.Position: d.Transform!.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalPosition: d.Transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.PositionAxis: d.Transform!.Position = WithComponent(d.Transform.Position, d.Axis, v.X); break;
            case TweenKind.LocalPositionAxis: d.Transform!.LocalPosition = WithComponent(d.Transform.LocalPosition, d.Axis, v.X); break;
            case TweenKind.LocalScale: d.Transform!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Rotation: d.Transform!.Rotation = Quaternion.Slerp(VectorToQuat(d.From), VectorToQuat(d.To), e); break;
            case TweenKind.LocalRotation: d.Transform!.LocalRotation = Quaternion.Slerp(VectorToQuat(d.From), VectorToQuat(d.To), e); break;
        }
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    private static Vector4 QuatToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion VectorToQuat(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

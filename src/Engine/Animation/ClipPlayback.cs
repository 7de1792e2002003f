namespace Liyuan.Engine.Animation;

/// <summary>
/// Time cursor of one playing state or clip, in normalized time (unwrapped for loops). Moving it raises every event
/// it crosses exactly once (at most once per event per advance for loops, however long the frame), and reports the
/// end of a non-looping play once.
/// </summary>
internal struct ClipPlayback
{
    public float Normalized;
    public bool EntryPending;
    public bool Completed;

    public void Start(float normalizedTime)
    {
        Normalized = normalizedTime;
        EntryPending = true;
        Completed = false;
    }

    /// <summary>Loop-relative position in 0..1 used for posing.</summary>
    public readonly float CyclePosition(bool loop)
    {
        if (!loop) return Math.Clamp(Normalized, 0f, 1f);
        var f = Normalized - MathF.Floor(Normalized);
        return f;
    }

    /// <summary>
    /// Moves by <paramref name="delta"/> normalized units. Returns true when this advance completed a non-looping play.
    /// Stops early (returning false) when an event handler started another play.
    /// </summary>
    public bool Advance(float delta, bool forward, bool loop, List<ClipEvent> events, IClipEventSink sink)
    {
        var gen = sink.PlayGeneration;
        var prev = Normalized;
        var inclusive = EntryPending;
        EntryPending = false;
        if (!loop)
        {
            var next = Math.Clamp(prev + delta, 0f, 1f);
            Normalized = next;
            if (forward) { if (!FireRange(events, prev, next, inclusive, true, sink, gen)) return false; }
            else if (!FireRange(events, next, prev, inclusive, false, sink, gen)) return false;
            if (Completed) return false;
            if ((forward && next >= 1f) || (!forward && next <= 0f))
            {
                Completed = true;
                return true;
            }
            return false;
        }

        Normalized = prev + delta;
        if (MathF.Abs(delta) >= 1f)
        {
            // A frame longer than a whole cycle: each event once, in playing order.
            if (delta > 0) { for (var i = 0; i < events.Count; i++) if (!Raise(events[i], sink, gen)) return false; }
            else { for (var i = events.Count - 1; i >= 0; i--) if (!Raise(events[i], sink, gen)) return false; }
            return false;
        }
        var a = prev - MathF.Floor(prev);
        if (delta > 0f || (delta == 0f && forward))
        {
            var b = a + delta;
            if (!FireRange(events, a, MathF.Min(b, 1f), inclusive, true, sink, gen)) return false;
            if (b > 1f && !FireRange(events, 0f, b - 1f, true, true, sink, gen)) return false;
        }
        else
        {
            var b = a + delta;
            if (!FireRange(events, MathF.Max(b, 0f), a, inclusive, false, sink, gen)) return false;
            if (b < 0f && !FireRange(events, 1f + b, 1f, true, false, sink, gen)) return false;
        }
        return false;
    }

    /// <summary>
    /// Raises events in lo..hi. Forward: (lo, hi], or [lo, hi] when entering. Backward: [lo, hi), or [lo, hi] when entering.
    /// </summary>
    private static bool FireRange(List<ClipEvent> events, float lo, float hi, bool inclusive, bool forward, IClipEventSink sink, int gen)
    {
        if (forward)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var t = events[i].Time;
                if (t > hi) break;
                if (t < lo || (t == lo && !inclusive)) continue;
                if (!Raise(events[i], sink, gen)) return false;
            }
        }
        else
        {
            for (var i = events.Count - 1; i >= 0; i--)
            {
                var t = events[i].Time;
                if (t < lo) break;
                if (t > hi || (t == hi && !inclusive)) continue;
                if (!Raise(events[i], sink, gen)) return false;
            }
        }
        return true;
    }

    private static bool Raise(in ClipEvent e, IClipEventSink sink, int gen)
    {
        sink.RaiseEvent(e);
        return sink.PlayGeneration == gen;
    }

    /// <summary>Inserts keeping the list sorted by time (stable for equal times).</summary>
    public static void Insert(List<ClipEvent> events, ClipEvent e)
    {
        var i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
    }
}

namespace Liyuan.Engine.Animation;

/// <summary>A named clip of a <see cref="LegacyAnimation"/>: length in seconds, loop flag, what it poses, events.</summary>
public sealed class LegacyClip
{
    internal readonly List<ClipEvent> Events = new();

    internal LegacyClip(string name, float length, bool loop, IProceduralClip? clip)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Clip = clip;
    }

    /// <summary>Clip name.</summary>
    public string Name { get; }

    /// <summary>Seconds of one play.</summary>
    public float Length { get; set; }

    /// <summary>Looping clips play until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>What the clip poses.</summary>
    public IProceduralClip? Clip { get; set; }

    /// <summary>Called once when a non-looping play ends.</summary>
    public Action? OnComplete { get; set; }

    /// <summary>Adds an event at a normalized time, raised each time playback passes it.</summary>
    public LegacyClip AddEvent(float normalizedTime, string name, Action? callback = null)
    {
        ClipPlayback.Insert(Events, new ClipEvent(Math.Clamp(normalizedTime, 0f, 1f), name, callback));
        return this;
    }
}

using Liyuan.Engine.Core;

namespace Liyuan.Engine.Animation;

/// <summary>
/// A plain clip player (no state machine): named clips, <see cref="Play"/> one from its start, <see cref="Stop"/>,
/// and <see cref="Sample"/> to pose a clip at a time without playing it (panels pose their first frame that way).
/// A finished non-looping clip stops on its last pose.
/// </summary>
public sealed class LegacyAnimation : Behaviour, IClipEventSink
{
    private readonly Dictionary<string, LegacyClip> clips = new();
    private LegacyClip? playing;
    private ClipPlayback playback;
    private int generation;

    /// <summary>Clip played by <see cref="Play"/> without a name; the first clip added unless set.</summary>
    public string? DefaultClip { get; set; }

    /// <summary>Plays the default clip whenever the behaviour becomes active.</summary>
    public bool PlayAutomatically { get; set; }

    /// <summary>Playback speed factor.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Tick on unscaled time (panels animating while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>True while a clip plays.</summary>
    public bool IsPlaying => playing != null;

    /// <summary>Name of the playing clip, or null.</summary>
    public string? CurrentClip => playing?.Name;

    /// <summary>Seconds into the playing clip (within the current loop).</summary>
    public float ClipTime => playing == null ? 0f : playback.CyclePosition(playing.Loop) * playing.Length;

    /// <summary>Raised with the clip's name when a non-looping play ends.</summary>
    public event Action<string>? Completed;

    /// <summary>Raised with an event's name whenever playback passes it.</summary>
    public event Action<string>? EventRaised;

    int IClipEventSink.PlayGeneration => generation;

    /// <summary>Adds a clip.</summary>
    public LegacyClip AddClip(string name, float length, bool loop = false, IProceduralClip? clip = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var c = new LegacyClip(name, length, loop, clip);
        clips.Add(name, c);
        DefaultClip ??= name;
        return c;
    }

    /// <summary>The clip with this name, or null.</summary>
    public LegacyClip? GetClip(string name) => clips.GetValueOrDefault(name);

    /// <summary>True while the named clip plays.</summary>
    public bool IsPlayingClip(string name) => playing != null && playing.Name == name;

    /// <summary>Plays a clip (the default one when null) from its start. False when there is no such clip.</summary>
    public bool Play(string? name = null)
    {
        name ??= DefaultClip;
        if (name == null || !clips.TryGetValue(name, out var c)) return false;
        if (playing != null && playing != c) playing.Clip?.Reset();
        playing = c;
        generation++;
        playback.Start(0f);
        c.Clip?.Sample(0f);
        return true;
    }

    /// <summary>Stops playing; the pose stays where it is.</summary>
    public void Stop()
    {
        playing = null;
        generation++;
    }

    /// <summary>
    /// Poses the named clip at <paramref name="timeSeconds"/> without playing it and without raising events.
    /// False when there is no such clip.
    /// </summary>
    public bool Sample(string name, float timeSeconds)
    {
        if (!clips.TryGetValue(name, out var c)) return false;
        var n = c.Length > 0f ? timeSeconds / c.Length : 1f;
        n = c.Loop ? n - MathF.Floor(n) : Math.Clamp(n, 0f, 1f);
        c.Clip?.Sample(n);
        return true;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (PlayAutomatically) Play();
    }

    /// <inheritdoc />
    protected internal override void Update() => Tick(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    internal void Tick(float deltaTime)
    {
        var c = playing;
        if (c == null) return;
        var gen = generation;
        var speed = Speed;
        var forward = speed >= 0f;
        var delta = c.Length > 0f ? deltaTime * speed / c.Length : (forward ? 1f : -1f);
        var completed = playback.Advance(delta, forward, c.Loop, c.Events, this);
        if (gen != generation) return;
        c.Clip?.Sample(playback.CyclePosition(c.Loop));
        if (!completed) return;
        playing = null;
        generation++;
        c.OnComplete?.Invoke();
        Completed?.Invoke(c.Name);
    }

    void IClipEventSink.RaiseEvent(in ClipEvent e)
    {
        e.Callback?.Invoke();
        EventRaised?.Invoke(e.Name);
    }
}

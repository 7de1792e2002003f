using Microsoft.Extensions.Logging;

namespace Liyuan.Engine.Audio;

/// <summary>
/// Plays clips by name: one looping music track and a pool of one-shot effect voices, with volumes, mute switches
/// and a global pause (for when the window loses focus). Works the same on every backend. Main thread only;
/// call <see cref="Update"/> once per frame.
/// <para>
/// Muting music turns its volume to zero but lets the track run on, so unmuting does not restart it. Muting effects
/// stops every playing effect and drops new ones until unmuted. Effects beyond the voice limit take the voice of the
/// oldest playing effect. Finished effect voices go back to the pool at the next <see cref="Update"/>.
/// </para>
/// </summary>
public sealed class AudioMixer : IDisposable
{
    /// <summary>Effects that may sound at once unless told otherwise.</summary>
    public const int DefaultEffectVoices = 24;

    private readonly IAudioBackend backend;
    private readonly AudioClipRegistry clips;
    private readonly ILogger logger;
    private readonly int maxEffects;
    private readonly Dictionary<AudioClip, Stack<IAudioVoice>> idle = new(ReferenceEqualityComparer.Instance);
    private readonly List<ActiveEffect> active;
    private IAudioVoice? music;
    private float musicVolume = 1f;
    private float effectsVolume = 1f;
    private float masterVolume = 1f;
    private bool musicMuted;
    private bool effectsMuted;
    private bool musicHeld;
    private bool disposed;
    private long lastPlayId;

    /// <summary>Creates the mixer. The backend stays owned by the caller.</summary>
    public AudioMixer(IAudioBackend backend, AudioClipRegistry clips, ILogger<AudioMixer> logger, int maxEffectVoices = DefaultEffectVoices)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(clips);
        ArgumentNullException.ThrowIfNull(logger);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxEffectVoices, 1);
        this.backend = backend;
        this.clips = clips;
        this.logger = logger;
        maxEffects = maxEffectVoices;
        active = new List<ActiveEffect>(maxEffectVoices);
    }

    /// <summary>The backend sound goes to.</summary>
    public IAudioBackend Backend => backend;

    /// <summary>Name of the music clip on the music player, or null.</summary>
    public string? CurrentMusic => music?.Clip.Name;

    /// <summary>True while the music track runs (also while muted or paused).</summary>
    public bool IsMusicPlaying => music is { IsPlaying: true };

    /// <summary>Effects sounding now.</summary>
    public int PlayingEffects => active.Count;

    /// <summary>True between <see cref="PauseAll"/> and <see cref="ResumeAll"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Music loudness 0..1 when not muted.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = Clamp(value);
            ApplyMusicVolume();
        }
    }

    /// <summary>Scale 0..1 applied to every effect's own volume.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set
        {
            effectsVolume = Clamp(value);
            ApplyEffectVolumes();
        }
    }

    /// <summary>Scale 0..1 over music and effects.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Clamp(value);
            ApplyMusicVolume();
            ApplyEffectVolumes();
        }
    }

    /// <summary>Music switch: when true the track keeps running at volume 0.</summary>
    public bool MusicMuted
    {
        get => musicMuted;
        set
        {
            musicMuted = value;
            ApplyMusicVolume();
        }
    }

    /// <summary>Effect switch: setting it stops every playing effect; while true, new effects are not played.</summary>
    public bool EffectsMuted
    {
        get => effectsMuted;
        set
        {
            effectsMuted = value;
            if (value)
            {
                StopEffects();
            }
        }
    }

    /// <summary>
    /// Puts <paramref name="clipName"/> on the music player, looping. The same clip already running is left as it is;
    /// another one replaces it. False when no clip has that name.
    /// </summary>
    public bool PlayMusic(string clipName)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!clips.TryGet(clipName, out var clip))
        {
            logger.LogDebug("No music clip named {Clip}", clipName);
            return false;
        }

        if (music is not null && ReferenceEquals(music.Clip, clip) && music.IsPlaying)
        {
            return true;
        }

        if (music is not null && !ReferenceEquals(music.Clip, clip))
        {
            music.Dispose();
            music = null;
        }

        music ??= backend.CreateVoice(clip, looping: true);
        musicHeld = false;
        ApplyMusicVolume();
        music.Play();
        if (IsPaused)
        {
            music.Pause();
        }

        return true;
    }

    /// <summary>Stops the music and rewinds it.</summary>
    public void StopMusic()
    {
        musicHeld = false;
        music?.Stop();
    }

    /// <summary>Holds the music where it is.</summary>
    public void PauseMusic()
    {
        musicHeld = true;
        music?.Pause();
    }

    /// <summary>Goes on with held music, or restarts stopped music; waits for <see cref="ResumeAll"/> when everything is paused.</summary>
    public void ResumeMusic()
    {
        musicHeld = false;
        if (music is null || IsPaused)
        {
            return;
        }

        if (music.IsPaused)
        {
            music.Resume();
        }
        else if (!music.IsPlaying)
        {
            music.Play();
        }
    }

    /// <summary>
    /// Plays <paramref name="clipName"/> once at <paramref name="volume"/> (0..1, scaled by the effect and master
    /// volumes). False when effects are muted, everything is paused, or no clip has that name.
    /// </summary>
    public bool PlayEffect(string clipName, float volume = 1f) => PlayEffectTracked(clipName, volume) != 0;

    /// <summary>
    /// Like <see cref="PlayEffect"/>, but returns an id of this one sounding (never 0; 0 when nothing was played) for
    /// <see cref="IsEffectPlaying"/>, so a caller can tell when its effect has finished.
    /// </summary>
    public long PlayEffectTracked(string clipName, float volume = 1f)
    {
        // PERF: called many times a second in a fight; voices come from the pool, nothing is allocated once warm.
        ObjectDisposedException.ThrowIf(disposed, this);
        if (effectsMuted || IsPaused)
        {
            return 0;
        }

        if (!clips.TryGet(clipName, out var clip))
        {
            logger.LogDebug("No effect clip named {Clip}", clipName);
            return 0;
        }

        if (active.Count >= maxEffects)
        {
            var oldest = active[0];
            active.RemoveAt(0);
            oldest.Voice.Stop();
            Return(oldest.Voice);
        }

        var voice = Rent(clip);
        var own = Clamp(volume);
        voice.Volume = own * effectsVolume * masterVolume;
        voice.Play();
        var id = ++lastPlayId;
        active.Add(new ActiveEffect(voice, own, id));
        return id;
    }

    /// <summary>
    /// True while the effect <paramref name="playId"/> (from <see cref="PlayEffectTracked"/>) still sounds or is held
    /// by <see cref="PauseAll"/>; false once it ended, was stopped or lost its voice to a newer effect.
    /// </summary>
    public bool IsEffectPlaying(long playId)
    {
        // PERF: a scan of at most the voice limit.
        if (playId == 0)
        {
            return false;
        }

        for (var i = 0; i < active.Count; i++)
        {
            if (active[i].Id == playId)
            {
                return active[i].Voice.IsPlaying;
            }
        }

        return false;
    }

    /// <summary>Stops every playing effect.</summary>
    public void StopEffects()
    {
        for (var i = active.Count - 1; i >= 0; i--)
        {
            active[i].Voice.Stop();
            Return(active[i].Voice);
        }

        active.Clear();
    }

    /// <summary>Holds music and effects (the window lost focus); new effects are dropped until <see cref="ResumeAll"/>.</summary>
    public void PauseAll()
    {
        if (IsPaused)
        {
            return;
        }

        IsPaused = true;
        music?.Pause();
        foreach (var effect in active)
        {
            effect.Voice.Pause();
        }
    }

    /// <summary>Goes on with what <see cref="PauseAll"/> held.</summary>
    public void ResumeAll()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        if (!musicHeld && music is { IsPaused: true })
        {
            music.Resume();
        }

        foreach (var effect in active)
        {
            effect.Voice.Resume();
        }
    }

    /// <summary>Once per frame: runs the backend and returns finished effect voices to the pool.</summary>
    public void Update(float deltaSeconds)
    {
        // PERF: per frame; walks a short list, no allocation.
        if (disposed)
        {
            return;
        }

        backend.Update(deltaSeconds);
        if (IsPaused)
        {
            return;
        }

        for (var i = active.Count - 1; i >= 0; i--)
        {
            var voice = active[i].Voice;
            if (!voice.IsPlaying)
            {
                active.RemoveAt(i);
                Return(voice);
            }
        }
    }

    /// <summary>Releases every voice (the backend itself is left to its owner).</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        music?.Dispose();
        music = null;
        foreach (var effect in active)
        {
            effect.Voice.Dispose();
        }

        active.Clear();
        foreach (var stack in idle.Values)
        {
            while (stack.TryPop(out var voice))
            {
                voice.Dispose();
            }
        }
    }

    private IAudioVoice Rent(AudioClip clip)
    {
        if (idle.TryGetValue(clip, out var stack) && stack.TryPop(out var voice))
        {
            return voice;
        }

        return backend.CreateVoice(clip, looping: false);
    }

    private void Return(IAudioVoice voice)
    {
        if (!idle.TryGetValue(voice.Clip, out var stack))
        {
            stack = new Stack<IAudioVoice>();
            idle.Add(voice.Clip, stack);
        }

        stack.Push(voice);
    }

    private void ApplyMusicVolume()
    {
        if (music is not null)
        {
            music.Volume = musicMuted ? 0f : musicVolume * masterVolume;
        }
    }

    private void ApplyEffectVolumes()
    {
        foreach (var effect in active)
        {
            effect.Voice.Volume = effect.Volume * effectsVolume * masterVolume;
        }
    }

    private static float Clamp(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private readonly record struct ActiveEffect(IAudioVoice Voice, float Volume, long Id);
}

/*
 * Plays a clip through a raylib alias, which shares the backend's loaded samples but has its own
 * volume and position. Play and Stop set the flags, and raylib is asked whether the clip is still
 * running. The backend holds the voice until Dispose.
 */
using Raylib_cs;

namespace Liyuan.Engine.Audio;

/// <summary>A one-shot voice: an alias of the clip's shared raylib sound.</summary>
internal sealed class RaylibSoundVoice : IAudioVoice
{
    private readonly RaylibAudioBackend owner;
    private readonly Sound alias;
    private float volume = 1f;
    /// <summary>
    /// Stays true after the clip runs out, so IsPlaying also asks raylib.
    /// </summary>
    private bool started;
    private bool paused;
    private bool disposed;

    public RaylibSoundVoice(RaylibAudioBackend owner, AudioClip clip, Sound sound)
    {
        this.owner = owner;
        Clip = clip;
        // Borrows the sound's samples, so the backend disposes voices before unloading sounds.
        alias = Raylib.LoadSoundAlias(sound);
    }

    public AudioClip Clip { get; }

    public bool IsLooping => false;

    // raylib reports a paused sound as not playing; here a paused one-shot is still under way.
    public bool IsPlaying => started && (paused || Raylib.IsSoundPlaying(alias));

    public bool IsPaused => paused;

    public float Volume
    {
        get => volume;
        set
        {
            // Math.Clamp would let NaN through; 1.5 becomes 1.
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (!disposed)
            {
                Raylib.SetSoundVolume(alias, volume);
            }
        }
    }

    public void Play()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        started = true;
        paused = false;
    }

    public void Stop()
    {
        if (disposed)
        {
            return;
        }

        Raylib.StopSound(alias);
        started = false;
        paused = false;
    }

    public void Pause()
    {
        // A finished clip must not become paused, or IsPlaying would stay true.
        if (!disposed && started && !paused && Raylib.IsSoundPlaying(alias))
        {
            Raylib.PauseSound(alias);
            paused = true;
        }
    }

    public void Resume()
    {
        if (!disposed && paused)
        {
            Raylib.ResumeSound(alias);
            paused = false;
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Runs before disposed is set, since Stop then returns early; clearing started keeps
        // IsPlaying off the unloaded alias.
        Stop();
        Raylib.UnloadSoundAlias(alias);
        disposed = true;
        owner.Forget(this);
    }
}

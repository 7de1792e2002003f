namespace Liyuan.Engine.Audio;

/// <summary>
/// A voice of the <see cref="SilentAudioBackend"/>: plays nothing, but keeps time like a real one, so that a one-shot
/// finishes after its clip's duration and a loop wraps round.
/// </summary>
public sealed class SilentAudioVoice : IAudioVoice
{
    private readonly SilentAudioBackend owner;
    private float volume = 1f;

    internal SilentAudioVoice(SilentAudioBackend owner, AudioClip clip, bool looping)
    {
        this.owner = owner;
        Clip = clip;
        IsLooping = looping;
    }

    /// <inheritdoc/>
    public AudioClip Clip { get; }

    /// <inheritdoc/>
    public bool IsLooping { get; }

    /// <inheritdoc/>
    public bool IsPlaying { get; private set; }

    /// <inheritdoc/>
    public bool IsPaused { get; private set; }

    /// <inheritdoc/>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Seconds into the clip.</summary>
    public double Position { get; private set; }

    /// <summary>How many times <see cref="Play"/> started the clip.</summary>
    public int PlayCount { get; private set; }

    /// <summary>True once disposed.</summary>
    public bool IsDisposed { get; private set; }

    /// <inheritdoc/>
    public void Play()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        Position = 0;
        IsPlaying = true;
        IsPaused = false;
        PlayCount++;
    }

    /// <inheritdoc/>
    public void Stop()
    {
        Position = 0;
        IsPlaying = false;
        IsPaused = false;
    }

    /// <inheritdoc/>
    public void Pause()
    {
        if (IsPlaying)
        {
            IsPaused = true;
        }
    }

    /// <inheritdoc/>
    public void Resume() => IsPaused = false;

    /// <inheritdoc/>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        Stop();
        IsDisposed = true;
        owner.Forget(this);
    }

    internal void Advance(double seconds)
    {
        if (!IsPlaying || IsPaused)
        {
            return;
        }

        Position += seconds;
        var duration = Clip.Duration;
        if (Position < duration)
        {
            return;
        }

        if (IsLooping)
        {
            Position %= duration;
        }
        else
        {
            Stop();
        }
    }
}

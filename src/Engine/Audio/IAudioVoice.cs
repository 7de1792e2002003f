namespace Liyuan.Engine.Audio;

/// <summary>
/// One player of one clip, made by an <see cref="IAudioBackend"/>. A one-shot voice plays its clip once per
/// <see cref="Play"/>; a looping voice repeats it seamlessly until stopped. Main thread only.
/// </summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>The clip this voice plays.</summary>
    AudioClip Clip { get; }

    /// <summary>True when the clip repeats.</summary>
    bool IsLooping { get; }

    /// <summary>True from <see cref="Play"/> until the clip ends or <see cref="Stop"/>; stays true while paused.</summary>
    bool IsPlaying { get; }

    /// <summary>True while paused.</summary>
    bool IsPaused { get; }

    /// <summary>Loudness 0..1 (values outside are clamped); may change while playing.</summary>
    float Volume { get; set; }

    /// <summary>Starts the clip from its beginning (restarting it if it was playing).</summary>
    void Play();

    /// <summary>Stops and rewinds.</summary>
    void Stop();

    /// <summary>Holds the clip where it is; nothing happens unless playing.</summary>
    void Pause();

    /// <summary>Goes on from where <see cref="Pause"/> held it.</summary>
    void Resume();
}

namespace Liyuan.Engine.Audio;

/// <summary>
/// Where sound goes: an audio device, or nowhere (headless runs, machines without a device). The players above it
/// behave the same either way. Main thread only.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Short name for logs ("raylib", "silent").</summary>
    string Name { get; }

    /// <summary>True when sound actually reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>Makes a voice for <paramref name="clip"/>; the clip's samples are loaded on first use and shared.</summary>
    IAudioVoice CreateVoice(AudioClip clip, bool looping);

    /// <summary>Once per frame: keeps streams fed and advances playback bookkeeping.</summary>
    void Update(float deltaSeconds);
}

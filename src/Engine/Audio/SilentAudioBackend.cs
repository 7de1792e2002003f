namespace Liyuan.Engine.Audio;

/// <summary>
/// The backend for headless runs and machines without an audio device: voices keep time but make no sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<SilentAudioVoice> voices = [];

    /// <inheritdoc/>
    public string Name => "silent";

    /// <inheritdoc/>
    public bool IsAudible => false;

    /// <summary>Voices made and not yet disposed, for inspection.</summary>
    public IReadOnlyList<SilentAudioVoice> Voices => voices;

    /// <inheritdoc/>
    public IAudioVoice CreateVoice(AudioClip clip, bool looping)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new SilentAudioVoice(this, clip, looping);
        voices.Add(voice);
        return voice;
    }

    /// <inheritdoc/>
    public void Update(float deltaSeconds)
    {
        if (!(deltaSeconds > 0))
        {
            return;
        }

        for (var i = voices.Count - 1; i >= 0; i--)
        {
            voices[i].Advance(deltaSeconds);
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            voices[i].Dispose();
        }
    }

    internal void Forget(SilentAudioVoice voice) => voices.Remove(voice);
}

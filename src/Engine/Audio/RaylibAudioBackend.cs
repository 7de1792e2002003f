using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Liyuan.Engine.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip is loaded once as a sound; one-shot voices are aliases of it, so
/// the same clip can sound several times at once without another copy. Looping voices are streams fed from the
/// clip with wrap-round, so a loop repeats sample-exactly with no gap.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per stream buffer half: about 93 ms at 44.1 kHz, enough to ride out a slow frame.</summary>
    public const int StreamChunkFrames = 4096;

    private readonly ILogger logger;
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<IAudioVoice> voices = [];
    private readonly List<RaylibStreamVoice> streams = [];
    private bool disposed;

    private RaylibAudioBackend(ILogger logger)
    {
        this.logger = logger;
    }

    /// <inheritdoc/>
    public string Name => "raylib";

    /// <inheritdoc/>
    public bool IsAudible => true;

    /// <summary>Opens the default audio device; null when there is none (the reason is in raylib's log).</summary>
    public static RaylibAudioBackend? TryCreate(ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        if (!Raylib.IsAudioDeviceReady())
        {
            AlsaErrorRoute.Install(logger);
            Raylib.InitAudioDevice();
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }

        logger.LogInformation("Audio device opened");
        return new RaylibAudioBackend(logger);
    }

    /// <inheritdoc/>
    public IAudioVoice CreateVoice(AudioClip clip, bool looping)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (looping)
        {
            var stream = new RaylibStreamVoice(this, clip);
            streams.Add(stream);
            voices.Add(stream);
            return stream;
        }

        var voice = new RaylibSoundVoice(this, clip, SoundOf(clip));
        voices.Add(voice);
        return voice;
    }

    /// <inheritdoc/>
    public void Update(float deltaSeconds)
    {
        // PERF: per frame; only streams need work.
        for (var i = 0; i < streams.Count; i++)
        {
            streams[i].Feed();
        }
    }

    /// <summary>Releases every voice and clip and closes the device.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        for (var i = voices.Count - 1; i >= 0; i--)
        {
            voices[i].Dispose();
        }

        foreach (var sound in sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        sounds.Clear();
        disposed = true;
        Raylib.CloseAudioDevice();
    }

    internal void Forget(IAudioVoice voice)
    {
        voices.Remove(voice);
        if (voice is RaylibStreamVoice stream)
        {
            streams.Remove(stream);
        }
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        // raylib copies the samples into the device's format, so the managed array only has to stay pinned here.
        fixed (float* data = clip.Data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        if (!Raylib.IsSoundValid(sound))
        {
            logger.LogError("raylib could not load clip {Clip}", clip.Name);
        }

        sounds.Add(clip, sound);
        return sound;
    }
}

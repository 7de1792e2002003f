using Microsoft.Extensions.Logging;

namespace Liyuan.Engine.Audio;

/// <summary>Chooses the audio backend: the device when there is one, silence otherwise.</summary>
public static class AudioBackends
{
    /// <summary>
    /// The silent backend when <paramref name="headless"/>; otherwise raylib's device, falling back to the silent
    /// backend with a warning when no device can be opened.
    /// </summary>
    public static IAudioBackend Create(bool headless, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        return Create(headless, logger, () => RaylibAudioBackend.TryCreate(logger));
    }

    internal static IAudioBackend Create(bool headless, ILogger logger, Func<IAudioBackend?> openDevice)
    {
        if (headless)
        {
            logger.LogInformation("Audio is silent in a headless run");
            return new SilentAudioBackend();
        }

        IAudioBackend? device = null;
        try
        {
            device = openDevice();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            logger.LogWarning(ex, "The audio library could not be loaded");
        }

        if (device is null)
        {
            logger.LogWarning("No audio device could be opened; the game plays without sound");
            return new SilentAudioBackend();
        }

        return device;
    }
}

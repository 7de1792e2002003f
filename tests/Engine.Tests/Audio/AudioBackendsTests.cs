/*
 * Checks which audio backend gets chosen from a headless flag and a function that opens the
 * device. Whatever goes wrong, the caller must get a usable backend: silence replaces a device
 * that is missing or whose library cannot be loaded, and a warning is logged. Headless runs are
 * silent by choice, so they log no warning.
 */
using Liyuan.Engine.Audio;
using Liyuan.Engine.Tests.Support;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Liyuan.Engine.Tests.Audio;

public sealed class AudioBackendsTests
{
    private readonly RecordingLogger<AudioMixer> logger = new();

    [Fact]
    public void HeadlessRunsAreSilentWithoutTouchingTheDevice()
    {
        var opened = false;

        using var backend = AudioBackends.Create(headless: true, logger, () =>
        {
            // Set only if the opener is called, which a headless run must not do.
            opened = true;
            return null;
        });

        Assert.IsType<SilentAudioBackend>(backend);
        Assert.False(opened);
        Assert.Empty(logger.At(LogLevel.Warning));
    }

    [Fact]
    public void MissingDeviceFallsBackToSilenceWithAWarning()
    {
        using var backend = AudioBackends.Create(headless: false, logger, () => null);

        Assert.IsType<SilentAudioBackend>(backend);
        Assert.False(backend.IsAudible);
        Assert.Single(logger.At(LogLevel.Warning));
    }

    [Fact]
    public void MissingNativeLibraryFallsBackToSilence()
    {
        // A missing library shows up as an exception from the opener, not as null, so it needs its
        // own fallback.
        using var backend = AudioBackends.Create(headless: false, logger, () => throw new DllNotFoundException("raylib"));

        Assert.IsType<SilentAudioBackend>(backend);
        Assert.NotEmpty(logger.At(LogLevel.Warning));
    }

    [Fact]
    public void WorkingDeviceIsUsed()
    {
        // A silent backend stands for the device; the check for the same instance tells it from a
        // fallback.
        var device = new SilentAudioBackend();

        using var backend = AudioBackends.Create(headless: false, logger, () => device);

        Assert.Same(device, backend);
        Assert.Empty(logger.At(LogLevel.Warning));
    }
}

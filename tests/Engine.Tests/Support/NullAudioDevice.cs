using System.Runtime.InteropServices;
using Liyuan.Engine.Audio;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Engine.Tests.Support;

/// <summary>
/// Opens raylib's audio device once for the native tests. Where ALSA has no configuration of its own given, it is
/// pointed at a null device first, so the tests run on machines without a sound card and never make a sound.
/// </summary>
public sealed partial class NullAudioDevice : IDisposable
{
    private readonly string? configFile;

    public NullAudioDevice()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(GetEnv("ALSA_CONFIG_PATH")))
        {
            configFile = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"liyuan-null-alsa-{Environment.ProcessId}.conf");
            File.WriteAllText(configFile, "pcm.!default {\n  type null\n}\n");
            // ALSA reads the native environment, which Environment.SetEnvironmentVariable does not change.
            _ = SetEnv("ALSA_CONFIG_PATH", configFile, 1);
        }

        Backend = RaylibAudioBackend.TryCreate(NullLogger.Instance);
    }

    public RaylibAudioBackend? Backend { get; }

    public RaylibAudioBackend Require() =>
        Backend ?? throw new InvalidOperationException("raylib could not open an audio device, not even ALSA's null device (is libasound2 installed?)");

    public void Dispose()
    {
        Backend?.Dispose();
        if (configFile is not null)
        {
            File.Delete(configFile);
        }
    }

    private static string? GetEnv(string name) => Marshal.PtrToStringUTF8(GetEnvNative(name));

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnvNative(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

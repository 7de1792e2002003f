using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace Liyuan.Engine.Audio;

/// <summary>
/// ALSA prints every failed device probe straight to stderr (dozens of lines on a machine without a sound card) before
/// the audio layer gives up. This hands those lines to a logger at debug level instead. ALSA keeps one handler per
/// process, so the route is process-wide; installing it where ALSA is absent does nothing.
/// </summary>
public static unsafe class AlsaErrorRoute
{
    private static ILogger? target;
    private static bool installed;

    /// <summary>Sends ALSA's library messages to <paramref name="logger"/> at debug level from now on.</summary>
    public static bool Install(ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        target = logger;
        if (installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            installed = snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&OnError) == 0;
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
        return installed;
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(IntPtr handler);

    // ALSA's handler is variadic; only the fixed arguments are read, which the calling convention allows. The format's
    // arguments are not expanded: the format text with the function name is enough to tell what was probed.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        try
        {
            var logger = target;
            if (logger == null || !logger.IsEnabled(LogLevel.Debug)) return;
            var fn = function == null ? "" : Marshal.PtrToStringUTF8((IntPtr)function);
            var text = format == null ? "" : Marshal.PtrToStringUTF8((IntPtr)format);
            logger.LogDebug("ALSA {Function}: {Text} ({Error})", fn, text, err);
        }
        catch (Exception)
        {
            // Called from native code: nothing may escape.
        }
    }
}

using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Liyuan.Engine.Logging;

/// <summary>
/// Routes raylib's own trace log (window, GL, audio device messages) into an <see cref="ILogger"/>.
/// raylib keeps a single process-wide callback, so install one bridge per process; disposing it puts raylib's
/// console output back.
/// </summary>
public sealed unsafe class RaylibTraceLog : IDisposable
{
    private readonly ILogger logger;
    private readonly NativeCallback callback;
    private bool installed;

    /// <summary>Creates the bridge; nothing changes in raylib until <see cref="Install"/>.</summary>
    public RaylibTraceLog(ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        this.logger = logger;
        // Held in a field: the native side keeps only the function pointer, and the delegate must outlive it.
        callback = OnTraceLog;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void NativeCallback(int level, sbyte* format, sbyte* args);

    /// <summary>True between <see cref="Install"/> and <see cref="Dispose"/>.</summary>
    public bool IsInstalled => installed;

    /// <summary>Sets raylib's log level and sends its messages to the logger from now on.</summary>
    public void Install(TraceLogLevel minimum = TraceLogLevel.Info)
    {
        Raylib.SetTraceLogLevel(minimum);
        var pointer = Marshal.GetFunctionPointerForDelegate(callback);
        Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)pointer);
        installed = true;
    }

    /// <summary>Gives raylib back its default console output.</summary>
    public void Dispose()
    {
        if (!installed)
        {
            return;
        }

        Raylib.SetTraceLogCallback(null);
        installed = false;
    }

    /// <summary>The logging level of a raylib trace level.</summary>
    public static LogLevel ToLogLevel(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => LogLevel.Trace,
        TraceLogLevel.Debug => LogLevel.Debug,
        TraceLogLevel.Info => LogLevel.Information,
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error => LogLevel.Error,
        TraceLogLevel.Fatal => LogLevel.Critical,
        _ => LogLevel.Information,
    };

    /// <summary>
    /// The level a raylib message is logged at: audio device warnings are demoted to debug, since a machine without
    /// sound is normal and the audio layer reports the outcome itself in one line.
    /// </summary>
    public static LogLevel Classify(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return level == LogLevel.Warning && message.StartsWith("AUDIO:", StringComparison.Ordinal) ? LogLevel.Debug : level;
    }

    private void OnTraceLog(int level, sbyte* format, sbyte* args)
    {
        // Called from native code, possibly on the audio thread: nothing may escape.
        try
        {
            var logLevel = ToLogLevel((TraceLogLevel)level);
            if (!logger.IsEnabled(logLevel) && !logger.IsEnabled(LogLevel.Debug))
            {
                return;
            }

            var message = Raylib_cs.Logging.GetLogMessage((IntPtr)format, (IntPtr)args).TrimEnd('\r', '\n');
            logLevel = Classify(logLevel, message);
            if (!logger.IsEnabled(logLevel))
            {
                return;
            }

            logger.Log(logLevel, "raylib: {Message}", message);
        }
        catch (Exception)
        {
            // A failing sink must not take the native caller down with it.
        }
    }
}

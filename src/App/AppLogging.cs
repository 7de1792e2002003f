using System.Globalization;
using Microsoft.Extensions.Logging;
using Serilog;
using Serilog.Events;

namespace Liyuan.App;

/// <summary>Console (to stderr, so probe output on stdout stays clean) plus a rolling file in the logs folder.</summary>
internal static class AppLogging
{
    public static ILoggerFactory Create(string logsDirectory)
    {
        Directory.CreateDirectory(logsDirectory);
        var file = new LoggerConfiguration()
            .MinimumLevel.Debug()
            .WriteTo.File(Path.Combine(logsDirectory, "liyuan-.log"),
                rollingInterval: RollingInterval.Day,
                retainedFileCountLimit: 7,
                fileSizeLimitBytes: 16 * 1024 * 1024,
                rollOnFileSizeLimit: true,
                restrictedToMinimumLevel: LogEventLevel.Debug,
                formatProvider: CultureInfo.InvariantCulture,
                outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {SourceContext}: {Message:lj}{NewLine}{Exception}")
            .CreateLogger();
        return LoggerFactory.Create(b =>
        {
            b.SetMinimumLevel(LogLevel.Debug);
            b.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss ";
            });
            b.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
            b.AddFilter<Microsoft.Extensions.Logging.Console.ConsoleLoggerProvider>(null, LogLevel.Information);
            // raylib reports every buffer upload; the console keeps only its warnings, the file keeps everything.
            b.AddFilter<Microsoft.Extensions.Logging.Console.ConsoleLoggerProvider>("raylib", LogLevel.Warning);
            // The in-process backend's request lines and hosting notes are for an operator's file, not the player's console.
            b.AddFilter<Microsoft.Extensions.Logging.Console.ConsoleLoggerProvider>("Liyuan.Server", LogLevel.Warning);
            b.AddFilter<Microsoft.Extensions.Logging.Console.ConsoleLoggerProvider>("Microsoft", LogLevel.Warning);
            b.AddSerilog(file, dispose: true);
        });
    }
}

/*
 * Checks the bridge that carries raylib's native trace messages into a .NET logger. A test
 * installs a RaylibTraceLog over a recording logger, sends messages with Raylib.TraceLog and
 * compares the recorded entries. raylib keeps its trace callback and level once per process, so
 * each bridge is disposed by its using block before the entries are read, and the class belongs to
 * an xUnit collection, whose tests do not run in parallel with one another.
 */
using Liyuan.Engine.Logging;
using Liyuan.Engine.Tests.Support;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Xunit;

namespace Liyuan.Engine.Tests.Logging;

[Collection(RaylibNativeCollection.Name)]
public sealed class RaylibTraceLogTests
{
    [Theory]
    [InlineData(TraceLogLevel.Trace, LogLevel.Trace)]
    [InlineData(TraceLogLevel.Debug, LogLevel.Debug)]
    [InlineData(TraceLogLevel.Info, LogLevel.Information)]
    [InlineData(TraceLogLevel.Warning, LogLevel.Warning)]
    [InlineData(TraceLogLevel.Error, LogLevel.Error)]
    [InlineData(TraceLogLevel.Fatal, LogLevel.Critical)]
    public void RaylibLevelsMapToLoggingLevels(TraceLogLevel raylib, LogLevel expected)
    {
        Assert.Equal(expected, RaylibTraceLog.ToLogLevel(raylib));
    }

    [Fact]
    public void NativeMessagesReachTheLoggerUntilDisposed()
    {
        var logger = new RecordingLogger<RaylibTraceLog>();
        using (var bridge = new RaylibTraceLog(logger))
        {
            bridge.Install(TraceLogLevel.Info);

            Raylib.TraceLog(TraceLogLevel.Warning, "probe from the native side");
            Raylib.TraceLog(TraceLogLevel.Error, "second probe");
        }

        // None is raylib's highest level value, so the level filter lets this message pass and
        // only the removed bridge can keep it out of the logger.
        Raylib.TraceLog(TraceLogLevel.None, "after dispose");
        Assert.Equal(
            [(LogLevel.Warning, "raylib: probe from the native side"), (LogLevel.Error, "raylib: second probe")],
            logger.Entries.Select(e => (e.Level, e.Message)).ToArray());
    }

    [Fact]
    public void AudioDeviceWarningsGoToTheDebugLogAndOtherWarningsStay()
    {
        var logger = new RecordingLogger<RaylibTraceLog>();
        using (var bridge = new RaylibTraceLog(logger))
        {
            bridge.Install(TraceLogLevel.Info);
            Raylib.TraceLog(TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device");
            Raylib.TraceLog(TraceLogLevel.Warning, "TEXTURE: Failed to load");
            // Only a Warning that starts with AUDIO: is lowered to Debug. The same prefix at Error
            // level keeps its level.
            Raylib.TraceLog(TraceLogLevel.Error, "AUDIO: device lost");
        }

        Assert.Equal(
            [(LogLevel.Debug, "raylib: AUDIO: Failed to initialize playback device"), (LogLevel.Warning, "raylib: TEXTURE: Failed to load"),
             (LogLevel.Error, "raylib: AUDIO: device lost")],
            logger.Entries.Select(e => (e.Level, e.Message)).ToArray());
    }

    [Fact]
    public void MessagesBelowTheInstalledLevelAreDroppedByRaylib()
    {
        var logger = new RecordingLogger<RaylibTraceLog>();
        using (var bridge = new RaylibTraceLog(logger))
        {
            bridge.Install(TraceLogLevel.Warning);

            // Info ranks below the installed Warning, so this message must not reach the logger.
            Raylib.TraceLog(TraceLogLevel.Info, "too chatty");
            Raylib.TraceLog(TraceLogLevel.Warning, "kept");
        }

        // The level outlives the bridge's test, so it is set to Info here to keep later tests from
        // depending on the Warning chosen above.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Assert.Equal(["raylib: kept"], logger.Entries.Select(e => e.Message).ToArray());
    }
}

using Liyuan.Game.Framework;
using Liyuan.Game.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Tests.Framework;

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "liyuan-settings-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLoggerFactory logs = new();

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { }
    }

    private string FilePath => Path.Combine(dir, "config", DesktopSettings.FileName);

    private ILogger Logger => logs.CreateLogger("test");

    [Fact]
    public void SavedSettingsLoadBackAndAMissingFileGivesTheDefaults()
    {
        var first = DesktopSettings.Load(FilePath, Logger);
        Assert.Equal((1f, 1f, false), (first.MusicVolume, first.SoundVolume, first.Fullscreen));
        first.MusicVolume = 0.25f;
        first.SoundVolume = 0.5f;
        first.Fullscreen = true;
        first.Save(Logger);

        var again = DesktopSettings.Load(FilePath, Logger);
        Assert.Equal((0.25f, 0.5f, true), (again.MusicVolume, again.SoundVolume, again.Fullscreen));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"musicVolume":"loud"}""")]
    [InlineData("[]")]
    public void ADamagedFileIsLoggedAndGivesTheDefaults(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, text);
        var s = DesktopSettings.Load(FilePath, Logger);
        Assert.Equal((1f, 1f, false), (s.MusicVolume, s.SoundVolume, s.Fullscreen));
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("设置文件无法读取", StringComparison.Ordinal));
        // The next save writes a good file in its place.
        s.Save(Logger);
        Assert.Equal(1f, DesktopSettings.Load(FilePath, Logger).MusicVolume);
    }

    [Theory]
    [InlineData("""{"musicVolume":3,"soundVolume":-1}""", 1f, 0f)]
    [InlineData("""{"musicVolume":0.4}""", 0.4f, 1f)]
    public void VolumesOutsideZeroToOneAreClamped(string text, float music, float sound)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, text);
        var s = DesktopSettings.Load(FilePath, Logger);
        Assert.Equal((music, sound), (s.MusicVolume, s.SoundVolume));
    }
}

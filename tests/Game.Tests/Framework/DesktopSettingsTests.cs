/*
 * Checks that desktop settings survive saving and loading, and that a damaged or out-of-range file
 * still gives usable values. Each test works on its own file path in a temporary folder and loads
 * again from disk to see what was really written. The recording logger tells a damaged file, which
 * is logged as a warning, from a value that is quietly corrected.
 */
using Liyuan.Game.Framework;
using Liyuan.Game.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Tests.Framework;

public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests apart. The folder is only named here and not created, so the
    /// first Load meets a missing file and Save has to create the folders.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "liyuan-settings-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLoggerFactory logs = new();

    public void Dispose()
    {
        // Not every test is certain to have created the folder, so its absence is accepted during
        // cleanup.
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
        Assert.Equal(100, first.RenderScale);
        first.Fullscreen = true;
        first.RenderScale = 75;
        first.Save(Logger);

        var again = DesktopSettings.Load(FilePath, Logger);
        Assert.Equal((0.25f, 0.5f, true, 75), (again.MusicVolume, again.SoundVolume, again.Fullscreen, again.RenderScale));
        again.RenderScale = DesktopSettings.AutomaticRenderScale;
        again.Save(Logger);
        Assert.Equal(DesktopSettings.AutomaticRenderScale, DesktopSettings.Load(FilePath, Logger).RenderScale);
        // No temporary file may remain beside the settings after a save.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// Three kinds of damage: broken syntax, a value of the wrong type, and a valid document whose
    /// root is not an object.
    /// </summary>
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

    /// <summary>
    /// 3 comes down to 1 and -1 up to 0. In the second case soundVolume is absent and keeps its
    /// default of 1.
    /// </summary>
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

    // A file from before the render scale (no key) keeps its other values and draws at full scale; a value the file
    // holds outside 50–100 is brought inside, and 0 is the automatic mode.
    [Theory]
    [InlineData("""{"musicVolume":0.3,"fullscreen":true}""", 100)]
    [InlineData("""{"renderScale":60}""", 60)]
    [InlineData("""{"renderScale":0}""", 0)]
    [InlineData("""{"renderScale":10}""", 50)]
    [InlineData("""{"renderScale":400}""", 100)]
    [InlineData("""{"renderScale":-5}""", 100)]
    public void TheRenderScaleLoadsWithinItsRangeAndDefaultsToFull(string text, int expected)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, text);
        var s = DesktopSettings.Load(FilePath, Logger);
        // Too small a positive value goes to the lower limit, 10 to 50, but a negative one gives
        // full scale: -5 becomes 100.
        Assert.Equal(expected, s.RenderScale);
        // Correcting a value is not damage, so nothing at warning level or above may be logged.
        Assert.DoesNotContain(logs.Lines, l => l.Level >= LogLevel.Warning);
        // Only the first case contains this key. There the other values must survive the absence
        // of renderScale.
        if (text.Contains("fullscreen", StringComparison.Ordinal)) Assert.Equal((0.3f, true), (s.MusicVolume, s.Fullscreen));
    }
}

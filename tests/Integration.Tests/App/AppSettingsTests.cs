/*
 * Checks how the app's settings are put together from a JSON file, environment variables and the
 * command line, and how FrameProbe sums up frame times. The settings tests go through Load, which
 * builds a new configuration on each call from this instance's own file path and variable prefix.
 * Since environment variables belong to the whole process, those set through Env are recorded and
 * removed in Dispose.
 */
using Liyuan.App;
using Xunit;

namespace Liyuan.Integration.Tests.App;

public sealed class AppSettingsTests : IDisposable
{
    /// <summary>
    /// The random part keeps these variables apart from real settings and from other tests running
    /// in the same process.
    /// </summary>
    private readonly string prefix = "LIYUANTEST_" + Guid.NewGuid().ToString("N")[..8] + "_";
    private readonly string json = Path.Combine(Path.GetTempPath(), "liyuan-settings-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly List<string> envKeys = new();

    public void Dispose()
    {
        // Setting a variable to null removes it.
        foreach (var k in envKeys) Environment.SetEnvironmentVariable(k, null);
        // Most tests never write the file; File.Delete does not throw when it is missing.
        File.Delete(json);
    }

    private void Env(string key, string value)
    {
        envKeys.Add(prefix + key);
        Environment.SetEnvironmentVariable(prefix + key, value);
    }

    private AppSettings Load(Dictionary<string, string?>? cli = null) =>
        AppSettings.From(AppConfiguration.Build(json, prefix, cli ?? new Dictionary<string, string?>()));

    [Fact]
    public void CommandLineBeatsEnvironmentWhichBeatsTheJsonFile()
    {
        File.WriteAllText(json, """{ "Size": "1000x700", "Backend": "http://json", "Fullscreen": false, "BenchScene": "fromjson" }""");
        Env("Backend", "http://env");
        Env("Fullscreen", "true");
        var s = Load();
        Assert.Equal((1000, 700), (s.Width, s.Height));
        Assert.Equal("http://env", s.Backend);
        Assert.True(s.Fullscreen);
        Assert.Equal("fromjson", s.BenchScene);
        // The file and both variables are still in place here, so the new values win by rank and
        // not because the others are gone.
        s = Load(new() { ["Backend"] = "http://cli", ["Size"] = "800x600" });
        Assert.Equal("http://cli", s.Backend);
        Assert.Equal((800, 600), (s.Width, s.Height));
    }

    [Fact]
    public void DefaultsWithoutAnySource()
    {
        // Nothing has been written or set, so this shows the built-in values. Null in the optional
        // settings means "not given", which differs from an explicit false, as the second load
        // shows for BenchFlush.
        var s = Load();
        Assert.Equal((1280, 720), (s.Width, s.Height));
        Assert.False(s.Headless);
        Assert.Null(s.Frames);
        Assert.Equal("demo", s.BenchScene);
        Assert.False(s.BenchUncapped);
        Assert.Null(s.BenchEnemies);
        Assert.Null(s.BenchShots);
        Assert.Null(s.BenchFlush);
        Assert.Null(s.BenchDepthBands);
        Assert.Null(s.BenchBackdrops);
        s = Load(new() { ["BenchUncapped"] = "true", ["BenchEnemies"] = "240", ["BenchShots"] = "300", ["BenchFlush"] = "false", ["BenchDepthBands"] = "true", ["BenchBackdrops"] = "false" });
        Assert.Equal((true, 240, 300, false, true, false), (s.BenchUncapped, s.BenchEnemies, s.BenchShots, s.BenchFlush, s.BenchDepthBands, s.BenchBackdrops));
    }

    /// <summary>
    /// Spaces around the text and a capital X are accepted.
    /// </summary>
    [Theory]
    [InlineData("1920x1080", 1920, 1080)]
    [InlineData(" 640X360 ", 640, 360)]
    public void SizesParse(string text, int w, int h) => Assert.Equal((w, h), AppSettings.ParseSize(text));

    [Theory]
    [InlineData("1920")]
    [InlineData("0x0")]
    [InlineData("-5x100")]
    [InlineData("99999x100")]
    [InlineData("axb")]
    [InlineData("100x100x3")]
    public void BadSizesAreRefused(string text) => Assert.Throws<FormatException>(() => AppSettings.ParseSize(text));

    [Theory]
    [InlineData("Frames", "0")]
    [InlineData("Frames", "ten")]
    [InlineData("BenchFrames", "-3")]
    [InlineData("BenchFlush", "often")]
    [InlineData("BenchDepthBands", "some")]
    [InlineData("BenchBackdrops", "maybe")]
    [InlineData("Headless", "maybe")]
    [InlineData("BenchEnemies", "0")]
    [InlineData("BenchShots", "many")]
    [InlineData("BenchUncapped", "sometimes")]
    public void BadValuesAreRefused(string key, string value)
    {
        Env(key, value);
        // The variable reaches the configuration as plain text, so the refusal comes while the
        // settings are being read.
        Assert.Throws<FormatException>(() => Load());
    }

    [Fact]
    public void PanelsToOpenKeepTheirCommandLineOrderOrComeAsACommaListFromTheEnvironment()
    {
        Assert.Empty(Load().Open);
        Env("Open", "UI_Map, UI_Bag");
        Assert.Equal(["UI_Map", "UI_Bag"], Load().Open);
        var cli = new Dictionary<string, string?>();
        // Twelve entries reach two-digit indexes, where plain text order would put "Open:10"
        // before "Open:2". The command line list also replaces the two panels from the environment
        // entirely.
        for (var i = 0; i < 12; i++) cli["Open:" + i] = "P" + i;
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "P" + i), Load(cli).Open);
    }

    [Fact]
    public void PercentilesUseTheNearestRankAndIgnoreMissingValues()
    {
        // Without NaN five values remain, sorted 1 to 5. The 50th percentile has rank ceil(2.5) =
        // 3, the 99th ceil(4.95) = 5 and the 1st ceil(0.05) = 1.
        var v = new[] { 5.0, 1.0, double.NaN, 3.0, 2.0, 4.0 };
        Assert.Equal(3.0, FrameProbe.Percentile(v, 50));
        Assert.Equal(5.0, FrameProbe.Percentile(v, 99));
        Assert.Equal(1.0, FrameProbe.Percentile(v, 1));
        Assert.True(double.IsNaN(FrameProbe.Percentile(new[] { double.NaN }, 50)));
    }

    /// <summary>
    /// In the first row 16.8 still counts in the first bin and 16.81 opens the second. NaN is
    /// counted nowhere, and 100 lands in the last bin.
    /// </summary>
    [Theory]
    [InlineData(new[] { 16.7, 16.8, 16.81, 17.5, 19.9, 20.0, 24.0, 33.4, 40.0 }, new[] { 2, 2, 2, 1, 1, 1 })]
    [InlineData(new[] { 16.6, 16.6, 16.6 }, new[] { 3, 0, 0, 0, 0, 0 })]
    [InlineData(new[] { double.NaN, 100.0 }, new[] { 0, 0, 0, 0, 0, 1 })]
    public void FrameTimeHistogramPutsEachValueInTheFirstBinThatHoldsIt(double[] values, int[] expected) =>
        Assert.Equal(expected, FrameProbe.Histogram(values, FrameProbe.HistogramBounds));

    [Fact]
    public void SlowestFramesAreThoseAboveTheLimitSlowestFirstAndAtMostTheAskedCount()
    {
        // The results are indexes, not times: 30, 25, 19 and 18 stand at 1, 5, 6 and 3. The 17.5
        // equals the limit and is left out, as is NaN.
        var v = new[] { 16.7, 30.0, double.NaN, 18.0, 17.5, 25.0, 19.0 };
        Assert.Equal([1, 5, 6, 3], FrameProbe.SlowestFrames(v, 17.5, 10));
        Assert.Equal([1, 5], FrameProbe.SlowestFrames(v, 17.5, 2));
        Assert.Empty(FrameProbe.SlowestFrames([16.0, 17.0], 17.5, 10));
    }
}

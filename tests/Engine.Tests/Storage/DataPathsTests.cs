/*
 * Checks how DataPaths picks the data, config and log folders and creates them. Resolve gets the
 * environment as a function and the home folder as an argument, so the tests never touch the real
 * variables. A root override wins over the XDG variables, and these win over the defaults under
 * home.
 */
using Liyuan.Engine.Storage;
using Liyuan.Engine.Tests.Support;
using Xunit;

namespace Liyuan.Engine.Tests.Storage;

public sealed class DataPathsTests
{
    private const string Home = "/home/player";

    /// <summary>
    /// Each variable falls back on its own. Null, empty, blank and relative values all count as
    /// unset, so in the last case only config follows its variable. Logs go into a subfolder of the
    /// state folder.
    /// </summary>
    [Theory]
    // data, config, state variables; expected data, config, logs
    [InlineData(null, null, null, "/home/player/.local/share/game", "/home/player/.config/game", "/home/player/.local/state/game/logs")]
    [InlineData("/xdg/data", "/xdg/config", "/xdg/state", "/xdg/data/game", "/xdg/config/game", "/xdg/state/game/logs")]
    [InlineData("", "   ", null, "/home/player/.local/share/game", "/home/player/.config/game", "/home/player/.local/state/game/logs")]
    [InlineData("relative/data", "/xdg/config", "rel", "/home/player/.local/share/game", "/xdg/config/game", "/home/player/.local/state/game/logs")]
    public void FoldersFollowXdgVariablesWithHomeFallbacks(string? dataHome, string? configHome, string? stateHome, string data, string config, string logs)
    {
        var env = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = dataHome,
            ["XDG_CONFIG_HOME"] = configHome,
            ["XDG_STATE_HOME"] = stateHome,
        };

        var paths = DataPaths.Resolve("game", null, name => env.GetValueOrDefault(name), Home);

        Assert.Equal(data, paths.DataDirectory);
        Assert.Equal(config, paths.ConfigDirectory);
        Assert.Equal(logs, paths.LogsDirectory);
    }

    [Fact]
    public void RootOverridePutsAllThreeUnderOneFolderAndIgnoresXdg()
    {
        // The lookup answers every name with a valid absolute path, so any use of it would show in
        // the results.
        var paths = DataPaths.Resolve("game", "/tmp/run1", _ => "/xdg/elsewhere", Home);

        Assert.Equal("/tmp/run1/data", paths.DataDirectory);
        Assert.Equal("/tmp/run1/config", paths.ConfigDirectory);
        Assert.Equal("/tmp/run1/logs", paths.LogsDirectory);
    }

    /// <summary>
    /// The name becomes a folder below each base, so a separator or a parent step would lead
    /// elsewhere; ".." is refused although it is a single segment.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("..")]
    public void ProgramFolderNameMustBeOneSegment(string appName)
    {
        Assert.Throws<ArgumentException>(() => DataPaths.Resolve(appName, null, _ => null, Home));
    }

    [Fact]
    public void EnsureCreatedMakesPrivateFolders()
    {
        using var temp = new TempDirectory();
        var paths = DataPaths.Resolve("game", temp.Path, _ => null, Home);

        paths.EnsureCreated();

        foreach (var dir in new[] { paths.DataDirectory, paths.ConfigDirectory, paths.LogsDirectory })
        {
            Assert.True(Directory.Exists(dir), dir);
            if (!OperatingSystem.IsWindows())
            {
                // Access for the owner only, mode 700. Windows has no such mode bits, and
                // GetUnixFileMode throws there.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
            }
        }
    }
}

namespace Liyuan.Engine.Storage;

/// <summary>
/// The three per-user folders of the program: data (saves and the device store), config (settings) and logs.
/// Resolved from the XDG base directories, or all three under one root when the user names one.
/// </summary>
public sealed class DataPaths
{
    /// <summary>Sub-folder names used when one root holds all three folders.</summary>
    public const string DataFolderName = "data";

    /// <inheritdoc cref="DataFolderName"/>
    public const string ConfigFolderName = "config";

    /// <inheritdoc cref="DataFolderName"/>
    public const string LogsFolderName = "logs";

    /// <summary>Uses the given folders as they are (made absolute).</summary>
    public DataPaths(string dataDirectory, string configDirectory, string logsDirectory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentException.ThrowIfNullOrWhiteSpace(configDirectory);
        ArgumentException.ThrowIfNullOrWhiteSpace(logsDirectory);
        DataDirectory = Path.GetFullPath(dataDirectory);
        ConfigDirectory = Path.GetFullPath(configDirectory);
        LogsDirectory = Path.GetFullPath(logsDirectory);
    }

    /// <summary>Saves and the key-value store.</summary>
    public string DataDirectory { get; }

    /// <summary>User settings.</summary>
    public string ConfigDirectory { get; }

    /// <summary>Rolling log files.</summary>
    public string LogsDirectory { get; }

    /// <summary>
    /// Resolves the folders from the process environment and the user's home folder.
    /// </summary>
    /// <param name="appName">Folder name of the program under each base directory.</param>
    /// <param name="rootOverride">When set (a <c>--data-dir</c> option), all three folders go under this one.</param>
    public static DataPaths Resolve(string appName, string? rootOverride = null) =>
        Resolve(appName, rootOverride, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>
    /// Resolves the folders with an explicit environment lookup and home folder.
    /// Data: <c>$XDG_DATA_HOME/app</c> else <c>~/.local/share/app</c>; config: <c>$XDG_CONFIG_HOME/app</c> else
    /// <c>~/.config/app</c>; logs: <c>$XDG_STATE_HOME/app/logs</c> else <c>~/.local/state/app/logs</c>.
    /// An empty or relative XDG value is ignored, as the XDG rules require.
    /// With <paramref name="rootOverride"/>: <c>root/data</c>, <c>root/config</c>, <c>root/logs</c>.
    /// </summary>
    public static DataPaths Resolve(string appName, string? rootOverride, Func<string, string?> getEnvironmentVariable, string homeDirectory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        if (appName.IndexOfAny(['/', '\\']) >= 0 || appName is "." or "..")
        {
            throw new ArgumentException("The program folder name must be a single path segment.", nameof(appName));
        }

        if (!string.IsNullOrWhiteSpace(rootOverride))
        {
            var root = Path.GetFullPath(rootOverride);
            return new DataPaths(
                Path.Combine(root, DataFolderName),
                Path.Combine(root, ConfigFolderName),
                Path.Combine(root, LogsFolderName));
        }

        if (string.IsNullOrWhiteSpace(homeDirectory))
        {
            throw new InvalidOperationException("No home folder is known and no data folder was given.");
        }

        var dataBase = XdgBase(getEnvironmentVariable, "XDG_DATA_HOME") ?? Path.Combine(homeDirectory, ".local", "share");
        var configBase = XdgBase(getEnvironmentVariable, "XDG_CONFIG_HOME") ?? Path.Combine(homeDirectory, ".config");
        var stateBase = XdgBase(getEnvironmentVariable, "XDG_STATE_HOME") ?? Path.Combine(homeDirectory, ".local", "state");
        return new DataPaths(
            Path.Combine(dataBase, appName),
            Path.Combine(configBase, appName),
            Path.Combine(stateBase, appName, LogsFolderName));
    }

    /// <summary>
    /// Creates the three folders if missing; new folders are private to the user (0700) on Unix.
    /// </summary>
    public void EnsureCreated()
    {
        CreatePrivateDirectory(DataDirectory);
        CreatePrivateDirectory(ConfigDirectory);
        CreatePrivateDirectory(LogsDirectory);
    }

    internal static void CreatePrivateDirectory(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static string? XdgBase(Func<string, string?> getEnvironmentVariable, string name)
    {
        var value = getEnvironmentVariable(name);
        return !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : null;
    }
}

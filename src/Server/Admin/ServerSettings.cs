using Microsoft.Extensions.Configuration;

namespace Liyuan.Server.Admin;

/// <summary>
/// The executable's settings: the "Server" section of appsettings.json next to the executable, then
/// environment variables (Server__Database=...), then the command line, each overriding the one before.
/// </summary>
internal static class ServerSettings
{
    public const string Section = "Server";

    public static IConfiguration Load(IReadOnlyDictionary<string, string?> commandLine) =>
        new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddInMemoryCollection(commandLine)
            .Build();

    public static ServerOptions Bind(IConfiguration configuration)
    {
        var options = new ServerOptions();
        configuration.GetSection(Section).Bind(options);
        if (string.IsNullOrWhiteSpace(options.Database))
        {
            options.Database = DefaultDatabasePath();
        }

        return options;
    }

    /// <summary>The embedded default: server.db in the game's data directory.</summary>
    public static string DefaultDatabasePath()
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome))
        {
            dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(dataHome, "liyuan", "server.db");
    }
}

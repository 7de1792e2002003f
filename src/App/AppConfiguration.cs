using Microsoft.Extensions.Configuration;

namespace Liyuan.App;

/// <summary>The settings layers in precedence order: JSON file, then environment variables, then the command line.</summary>
internal static class AppConfiguration
{
    public const string EnvironmentPrefix = "LIYUAN_";

    public static IConfiguration Build(string jsonPath, string environmentPrefix, IReadOnlyDictionary<string, string?> commandLine) =>
        new ConfigurationBuilder()
            .AddJsonFile(jsonPath, optional: true)
            .AddEnvironmentVariables(environmentPrefix)
            .AddInMemoryCollection(commandLine)
            .Build();
}

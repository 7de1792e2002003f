namespace Liyuan.Server.Routes;

/// <summary>The five data modules the backend keeps, by their wire names, in the client's order.</summary>
internal static class ModuleNames
{
    public static readonly string[] All = ["user", "game", "shop", "task", "pet"];

    public static bool IsKnown(string name) => Array.IndexOf(All, name) >= 0;
}

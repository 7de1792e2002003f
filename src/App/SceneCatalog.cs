namespace Liyuan.App;

/// <summary>Scenes the App can start or probe by name ("demo" until the game's own scenes are registered).</summary>
internal static class SceneCatalog
{
    private static readonly Dictionary<string, Action<SceneContext>> Builders = new(StringComparer.OrdinalIgnoreCase)
    {
        ["demo"] = Demo.DemoScene.Build,
        ["game"] = GameScene.Build,
        ["stress"] = Demo.StressScene.Build,
        ["fight"] = FightScene.Build,
        ["game"] = GameScene.Build,
    };

    public static IEnumerable<string> Names => Builders.Keys;

    public static bool TryGet(string name, out Action<SceneContext> builder) => Builders.TryGetValue(name, out builder!);

    public static void Register(string name, Action<SceneContext> builder) => Builders[name] = builder;
}

namespace Liyuan.App;

/// <summary>Scenes the App can start or probe by name.</summary>
internal static class SceneCatalog
{
    private static readonly Dictionary<string, Action<SceneContext>> Builders = new(StringComparer.OrdinalIgnoreCase)
    {
        ["game"] = GameScene.Build,
        ["demo"] = Demo.DemoScene.Build,
        ["stress"] = Demo.StressScene.Build,
        ["fight"] = FightScene.Build,
        ["camp"] = WorldTourScene.Camp,
        ["fog"] = WorldTourScene.Fog,
        ["fogs"] = WorldTourScene.Fogs,
        ["danmaku"] = FightScene.BuildDanmaku,
        ["pattern-strike"] = FightScene.Showcase(1, 2.1f),
        ["pattern-fan"] = FightScene.Showcase(2, 1.8f),
        ["pattern-charge"] = FightScene.Showcase(3, 1.27f),
        ["travel"] = WorldTourScene.Travel,
        ["chest"] = WorldTourScene.Chest,
        ["pattern-drake"] = FightScene.Showcase(1, 0.7f, 6, 10011),
        ["pattern-queen"] = FightScene.Showcase(7, 1.4f, 9, 10012),
    };

    /// <summary>What each built-in scene is, for the command line's help.</summary>
    public static readonly IReadOnlyDictionary<string, string> Descriptions = new Dictionary<string, string>
    {
        ["game"] = "the game",
        ["demo"] = "the engine demo",
        ["stress"] = "engine stress probe: 60 monsters, 2 pets, 100 shots",
        ["fight"] = "the real world with a 60-monster fight",
        ["camp"] = "the home camp with its buildings, the tutorial over",
        ["fog"] = "the edge of the first fog with its unlock marker, the next fog behind it",
        ["fogs"] = "a corner of area 1 with both loaded fogs in view",
        ["danmaku"] = "the 60-monster fight with every monster firing bullet rings and fans",
        ["pattern-strike"] = "the area-3 boss's area strike, held still in its second wave",
        ["pattern-fan"] = "the area-3 boss's bullet fan, held still in flight",
        ["pattern-charge"] = "the area-3 boss's charge, held still mid-dash",
        ["travel"] = "home beside the area portal, the first destination open",
        ["chest"] = "area 1 with a world chest counting down beside the player",
        ["pattern-drake"] = "the red canyon boss's flame fans on their markers",
        ["pattern-queen"] = "the frost boss's laser fan as it fires",
    };

    public static IEnumerable<string> Names => Builders.Keys;

    public static bool TryGet(string name, out Action<SceneContext> builder) => Builders.TryGetValue(name, out builder!);

    public static void Register(string name, Action<SceneContext> builder) => Builders[name] = builder;
}

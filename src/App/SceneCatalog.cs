/*
 * Maps scene names to the methods that build them into a SceneContext. One table feeds two lookups
 * that ignore case: the builders, which Register can extend at run time, and the descriptions
 * shown in the command line's help, which stay as the table has them.
 */
namespace Liyuan.App;

/// <summary>Scenes the App can start or probe by name.</summary>
internal static class SceneCatalog
{
    // Each scene is named once; building the lookups from this list throws on a name given twice (an indexer
    // initialiser would silently keep the last one).
    private static readonly (string Name, Action<SceneContext> Build, string About)[] BuiltIn =
    [
        ("game", GameScene.Build, "the game"),
        ("demo", Demo.DemoScene.Build, "the engine demo"),
        ("stress", Demo.StressScene.Build, "engine stress probe: 60 monsters, 2 pets, 100 shots"),
        ("fight", FightScene.Build, "the real world with a 60-monster fight"),
        ("camp", WorldTourScene.Camp, "the home camp with its buildings, the tutorial over"),
        ("fog", WorldTourScene.Fog, "the edge of the first fog with its unlock marker, the next fog behind it"),
        ("fogs", WorldTourScene.Fogs, "a corner of area 1 with both loaded fogs in view"),
        ("danmaku", FightScene.BuildDanmaku, "the 60-monster fight with every monster firing bullet rings and fans"),
        ("pattern-strike", FightScene.Showcase(1, 2.1f), "the area-3 boss's area strike, held still in its second wave"),
        ("pattern-fan", FightScene.Showcase(2, 1.8f), "the area-3 boss's bullet fan, held still in flight"),
        ("pattern-charge", FightScene.Showcase(3, 1.27f), "the area-3 boss's charge, held still mid-dash"),
        ("travel", WorldTourScene.Travel, "home beside the area portal, the first destination open"),
        ("chest", WorldTourScene.Chest, "area 1 with a world chest counting down beside the player"),
        ("pattern-drake", FightScene.Showcase(1, 0.7f, 6, 10011), "the red canyon boss's flame fans on their markers"),
        ("pattern-queen", FightScene.Showcase(7, 1.4f, 9, 10012), "the frost boss's laser fan as it fires"),
    ];

    /// <summary>
    /// Must stay below BuiltIn: static fields are initialised in textual order, and above it the
    /// table would still be null. Names that differ only in case count as the same, so "Game"
    /// beside "game" throws.
    /// </summary>
    private static readonly Dictionary<string, Action<SceneContext>> Builders =
        BuiltIn.ToDictionary(s => s.Name, s => s.Build, StringComparer.OrdinalIgnoreCase);

    /// <summary>What each built-in scene is, for the command line's help.</summary>
    public static readonly IReadOnlyDictionary<string, string> Descriptions =
        BuiltIn.ToDictionary(s => s.Name, s => s.About, StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// A live view that includes registered scenes, so adding one while looping over it throws.
    /// </summary>
    public static IEnumerable<string> Names => Builders.Keys;

    /// <summary>
    /// On false the builder is null despite its type, so check the result first.
    /// </summary>
    public static bool TryGet(string name, out Action<SceneContext> builder) => Builders.TryGetValue(name, out builder!);

    /// <summary>
    /// Replaces an existing builder without an error: registering "GAME" takes over "game", whose
    /// key keeps its spelling. Descriptions is not touched.
    /// </summary>
    public static void Register(string name, Action<SceneContext> builder) => Builders[name] = builder;
}

using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game;
using Liyuan.Game.Content.Combat;

namespace Liyuan.App;

/// <summary>
/// The frame probe's fight: the play scene booted on the shipped tables without a backend (the launcher starts the
/// main logic itself), with <see cref="FightArena"/> putting 60 monsters around the player and 100 shots in flight.
/// </summary>
internal static class FightScene
{
    public static void Build(SceneContext ctx) => Build(ctx, 0);

    /// <summary>The same fight with every monster opening with the shipped fire ring and fan (pattern skill 1141).</summary>
    public static void BuildDanmaku(SceneContext ctx) => Build(ctx, DanmakuSkill);

    public const int DanmakuSkill = 1141;

    /// <summary>A boss (by default area 3's) showing one skill kind, frozen <paramref name="seconds"/> into it (for pictures).</summary>
    public static Action<SceneContext> Showcase(int kind, float seconds, int area = 3, int boss = 10010) => ctx =>
    {
        Boot(ctx);
        var show = ctx.Host.Scene.CreateObject(nameof(PatternShowcase))
            .AddComponent(new PatternShowcase { kind = kind, freezeAfter = seconds, area = area, boss = boss });
        ctx.Playable = () => show.Frozen;
        ctx.ScreenshotFacts = () => new Dictionary<string, object?> { ["frozen"] = show.Frozen, ["kind"] = kind };
    };

    private static void Boot(SceneContext ctx)
    {
        var host = ctx.Host;
        UISystem? ui = null;
        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttf");
        if (File.Exists(fontPath))
        {
            var font = DynamicFont.FromFile(fontPath);
            GlyphWarmup.Prepare(font, ctx.Graphics.ScreenSize, Path.Combine(AppContext.BaseDirectory, "assets", "config"), ctx.LoggerFactory.CreateLogger("UI"));
            ui = new UISystem(ctx.Graphics, font, new InputSystemUIInput(ctx.Input));
            ui.Install(host);
        }
        var context = GameBootstrap.CreateContext(host, Path.Combine(AppContext.BaseDirectory, "assets"), ctx.Input, ui);
        GameBootstrap.Build(context);
    }

    private static void Build(SceneContext ctx, int patternSkill)
    {
        Boot(ctx);
        var host = ctx.Host;
        var arena = host.Scene.CreateObject(nameof(FightArena)).AddComponent(new FightArena { patternSkill = patternSkill });
        if (ctx.Settings.BenchEnemies is { } enemies) arena.enemyCount = enemies;
        if (ctx.Settings.BenchShots is { } shots) arena.shotsInFlight = shots;
        ctx.Closing = () => Console.WriteLine(arena.Summary(ctx.Settings.BenchFrames ?? 600));
        // The probe measures the fight once every monster is in.
        ctx.Playable = () => arena.Populated;
        ctx.ScreenshotFacts = () => new Dictionary<string, object?>
        {
            ["fightReady"] = arena.Ready,
            ["aliveEnemies"] = arena.AliveEnemies,
            ["patternShots"] = arena.PatternShotsInFlight,
        };
    }
}

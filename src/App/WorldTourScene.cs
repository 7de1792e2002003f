using System.Numerics;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game;
using Liyuan.Game.Content.World;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta.UI;

namespace Liyuan.App;

/// <summary>
/// Views of the world for the frame probe and for pictures: the play scene booted on the shipped tables without a
/// backend, with <see cref="WorldStage"/> putting the player at the camp ("camp") or at the edge of the first fog with
/// the next fog loaded behind it ("fog").
/// </summary>
internal static class WorldTourScene
{
    public static void Camp(SceneContext ctx) => Build(ctx, new WorldStage { playerPosition = new Vector3(-7f, 0f, -9f), unlockBuildings = [102, 103] });

    /// <summary>Home with the area portal built and the first three fogs lifted: the first destination is open.</summary>
    public static void Travel(SceneContext ctx) => Build(ctx, new WorldStage { playerPosition = new Vector3(10f, 0f, 1f), unlockBuildings = [102, 103, 201], fogIndex = 4 });

    public static void Fog(SceneContext ctx) => Build(ctx, new WorldStage { playerPosition = new Vector3(12f, 0f, 26f), gold = 120 });

    /// <summary>The corner of area 1 where both fogs, the current one east and the next one south-east, are in view (the frame probe's fog load).</summary>
    public static void Fogs(SceneContext ctx) => Build(ctx, new WorldStage { playerPosition = new Vector3(14f, 0f, 19f), gold = 120 });

    /// <summary>Area 1 with a chest left by a medium monster beside the player.</summary>
    public static void Chest(SceneContext ctx) => Build(ctx, new WorldStage
    {
        playerPosition = new Vector3(6f, 0f, 22f),
        afterSetUp = static () =>
        {
            if (Liyuan.Game.Framework.GameLanuncher.Ins.TryGetManager<Liyuan.Game.Framework.PoolManager>(out var pools))
                pools.SetWorldChest(new Vector3(9.5f, 0f, 24.5f), 10013);
        },
    });

    private static void Build(SceneContext ctx, WorldStage stage)
    {
        var host = ctx.Host;
        UISystem? ui = null;
        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttf");
        if (File.Exists(fontPath))
        {
            ui = new UISystem(ctx.Graphics, DynamicFont.FromFile(fontPath), new InputSystemUIInput(ctx.Input));
            ui.Install(host);
        }
        var context = GameBootstrap.CreateContext(host, Path.Combine(AppContext.BaseDirectory, "assets"), ctx.Input, ui);
        GameBootstrap.Build(context);
        host.Scene.CreateObject(nameof(WorldStage)).AddComponent(stage);
        ctx.Playable = () => stage.Ready && GameLanuncher.Ins.TryGetManager<UIManager>(out var ui) && ui.GetWindows<UI_Main>() is { isOpening: true };
        var panels = ctx.Settings.Open;
        ctx.OnPlayable = () =>
        {
            if (!GameLanuncher.Ins.TryGetManager<UIManager>(out var ui)) return;
            foreach (var name in panels) ui.OpenWindows(name);
        };
        ctx.ScreenshotFacts = () => new Dictionary<string, object?> { ["stageReady"] = stage.Ready };
    }
}

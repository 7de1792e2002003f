using System.Numerics;
using Liyuan.Engine.Assets;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;

namespace Liyuan.Game;

/// <summary>
/// Builds the game's one scene on a host: the launcher with its boot canvas (loading screen, network mask), the
/// managers, and the templates the framework instantiates by key. The App calls <see cref="CreateContext"/> and
/// <see cref="Build"/> once; tests build only what they need.
/// </summary>
public static class GameBootstrap
{
    /// <summary>Sort order of the boot canvas: above every panel.</summary>
    public const int BootCanvasOrder = 100;

    /// <summary>
    /// A context over the host's systems with an asset registry rooted at <paramref name="assetsDirectory"/>: every
    /// table of its "config" folder is a text asset keyed by its file name, and the config loader reads through it.
    /// </summary>
    public static GameContext CreateContext(EngineHost host, string assetsDirectory, InputSystem? input, UISystem? ui)
    {
        var registry = AssetService.Create(host, assetsDirectory, ui?.Graphics);
        registry.RegisterFolder("config", "*.json");
        var context = new GameContext(host, new AssetTextSource(registry), registry)
        {
            Input = input,
            UI = ui,
        };
        return context;
    }

    /// <summary>Builds the whole game scene; the boot starts as the launcher wakes.</summary>
    public static GameLanuncher Build(GameContext context, CallBack<GameLanuncher>? configure = null)
    {
        RegisterTemplates(context);
        RegisterGameTemplates(context);
        Content.GameContentAssets.Register(context);
        return BuildLauncher(context, configure, _ => BuildManagers(context));
    }

    /// <summary>
    /// Builds the launcher object ("GameLanuncher" with "Canvas/LoadingMenu"), runs <paramref name="beforeWake"/> on
    /// the scene (to add managers) and <paramref name="configure"/> on the launcher, then wakes it.
    /// </summary>
    public static GameLanuncher BuildLauncher(GameContext context, CallBack<GameLanuncher>? configure, CallBack<Scene>? beforeWake)
    {
        var scene = context.Scene;
        var root = scene.CreateObject(nameof(GameLanuncher));
        root.SetActive(false);
        if (context.Templates is { } templates && !templates.Has(GameLanuncher.LoadingMaskKey))
            templates.Register(GameLanuncher.LoadingMaskKey, p => GameLanuncher.BuildLoadingMask(context, p));
        var canvasObject = scene.CreateObject("Canvas", root.Transform);
        if (context.UI != null)
        {
            var canvas = canvasObject.AddComponent(new Canvas(context.UI));
            canvas.SortOrder = BootCanvasOrder;
            UILoading.Build(context, canvas.Rect);
        }
        else
        {
            scene.CreateObject("LoadingMenu", canvasObject.Transform).AddComponent<UILoading>();
        }
        var launcher = new GameLanuncher { Context = context };
        configure?.Invoke(launcher);
        root.AddComponent(launcher);
        beforeWake?.Invoke(scene);
        root.SetActive(true);
        return launcher;
    }

    /// <summary>The pools of the scene: asset key and start count. Each pooled kind joins with its template.</summary>
    public static List<PoolSetting> CreatePoolSettings()
    {
        var list = Content.Combat.CombatTemplates.PoolSettings();
        // The world's pooled kind: chests left by monsters (its template is a world template, with a world label).
        list.Add(new PoolSetting(PoolManager.WorldChestKey, 2));
        return list;
    }

    /// <summary>Registers the framework's code-built templates (panels and the network mask) under their keys.</summary>
    public static void RegisterTemplates(GameContext context)
    {
        if (context.Templates is not { } t) return;
        t.Register(GameLanuncher.LoadingMaskKey, p => GameLanuncher.BuildLoadingMask(context, p));
        if (context.UI == null) return;
        t.Register(nameof(UI_NAG), p => UI_NAG.Build(context, p));
        t.Register(nameof(UI_Notice), p => UI_Notice.Build(context, p));
        t.Register(nameof(UI_NetWorkError), p => UI_NetWorkError.Build(context, p));
        t.Register(nameof(UI_Setting), p => UI_Setting.Build(context, p));
        t.Register(nameof(UI_Agreement), p => UI_Agreement.Build(context, p));
        t.Register(nameof(Online.UI_SaveConflict), p => Online.UI_SaveConflict.Build(context, p));
    }

    /// <summary>Registers the play scene's templates: the main screen and the world's map pieces, door and fogs.</summary>
    public static void RegisterGameTemplates(GameContext context)
    {
        if (context.Templates is not { } t) return;
        Content.World.WorldScene.RegisterTemplates(context.Scene, t);
        Content.World.GameWorld.RegisterTemplates(context.Scene, t);
        Content.World.BuildingTemplates.Register(context, t);
        if (context.UI != null) t.Register(nameof(World.UI.UI_Map), p => World.UI.UI_Map.Build(context, p));
        if (context.UI != null) t.Register(nameof(World.UI.UI_AreaPortal), p => World.UI.UI_AreaPortal.Build(context, p));
        if (context.UI != null) t.Register(nameof(World.UI.UI_WorldChest), p => World.UI.UI_WorldChest.Build(context, p));
        if (context.UI != null) t.Register(nameof(Meta.UI.UI_Main), p => Meta.UI.UI_Main.Build(context, p));
        if (context.UI != null) t.Register(nameof(Combat.UI.UI_PlayerDeath), p => Combat.UI.UI_PlayerDeath.Build(context, p));
        if (context.UI != null) t.Register(nameof(Meta.UI.UI_ShopReward), p => Meta.UI.UI_ShopReward.Build(context, p));
        if (context.UI != null) t.Register(nameof(Meta.UI.UI_Guide), p => Meta.UI.UI_Guide.Build(context, p));
        if (context.UI != null) t.Register(nameof(Meta.UI.UI_Challenge), p => Meta.UI.UI_Challenge.Build(context, p));
        if (context.UI != null) RegisterItemScreens(context, t);
        if (context.UI != null) t.Register(nameof(Online.UI.UI_EmailList), p => Online.UI.UI_EmailList.Build(context, p));
        if (context.UI != null) t.Register(nameof(Online.UI.UI_EmailContent), p => Online.UI.UI_EmailContent.Build(context, p));
        RegisterShopTemplates(context);
        if (context.UI != null) t.Register(nameof(Pets.UI.UI_PetSystem), p => Pets.UI.UI_PetSystem.Build(context, p));
        if (context.UI != null) t.Register(nameof(Pets.UI.UI_PetDetail), p => Pets.UI.UI_PetDetail.Build(context, p));
        if (context.UI != null) t.Register(nameof(Pets.UI.UI_PetLottery), p => Pets.UI.UI_PetLottery.Build(context, p));
    }

    /// <summary>The bag, detail, stat list, merge, merge result and skin screens, under their class names.</summary>
    private static void RegisterItemScreens(GameContext context, CodeTemplates t)
    {
        t.Register(nameof(Items.UI.UI_Bag), p => Items.UI.UI_Bag.Build(context, p));
        t.Register(nameof(Items.UI.UI_EquipConfirm), p => Items.UI.UI_EquipConfirm.Build(context, p));
        t.Register(nameof(Items.UI.UI_PlayerInfo), p => Items.UI.UI_PlayerInfo.Build(context, p));
        t.Register(nameof(Items.UI.UI_Composite), p => Items.UI.UI_Composite.Build(context, p));
        t.Register(nameof(Items.UI.UI_CompositeSuccess), p => Items.UI.UI_CompositeSuccess.Build(context, p));
        t.Register(nameof(Items.UI.UI_Skin), p => Items.UI.UI_Skin.Build(context, p));
    }

    /// <summary>Registers the shop's panels: the shop, its two popups, the check-in, first gift and video boxes.</summary>
    public static void RegisterShopTemplates(GameContext context)
    {
        if (context.Templates is not { } t || context.UI == null) return;
        t.Register(nameof(Meta.UI.UI_Shop), p => Meta.UI.UI_Shop.Build(context, p));
        t.Register(nameof(Meta.UI.UI_ShopChestReward), p => Meta.UI.UI_ShopChestReward.Build(context, p));
        t.Register(nameof(Meta.UI.UI_Shop_ConfirmBuy), p => Meta.UI.UI_Shop_ConfirmBuy.Build(context, p));
        t.Register(nameof(Meta.UI.UI_DailyCheckIn), p => Meta.UI.UI_DailyCheckIn.Build(context, p));
        t.Register(nameof(Meta.UI.UI_FirestGift), p => Meta.UI.UI_FirestGift.Build(context, p));
        t.Register(nameof(Meta.UI.UI_WatchADSGift), p => Meta.UI.UI_WatchADSGift.Build(context, p));
    }

    /// <summary>Creates the scene's managers; a manager whose type is missing is simply not in the scene.</summary>
    public static void BuildManagers(GameContext context)
    {
        var scene = context.Scene;
        var pools = scene.CreateObject(nameof(PoolManager)).AddComponent(new PoolManager());
        pools.poolSettings = CreatePoolSettings();
        scene.CreateObject(nameof(AudioManager)).AddComponent(new AudioManager());
        BuildUIManager(context);
        Content.World.GameWorld.Build(context);
    }

    /// <summary>Builds the main canvas with the four layer roots, the death cover and the loading blocker, and its panel manager.</summary>
    public static UIManager BuildUIManager(GameContext context)
    {
        var scene = context.Scene;
        if (context.UI == null)
        {
            var plain = scene.CreateObject("UIRoot");
            var m = new UIManager
            {
                baseRoot = scene.CreateObject("BaseRoot", plain.Transform).Transform,
                mask = scene.CreateObject("Mask", plain.Transform),
                propRoot = scene.CreateObject("PropRoot", plain.Transform).Transform,
                topRoot = scene.CreateObject("TopRoot", plain.Transform).Transform,
                guideRoot = scene.CreateObject("GuideRoot", plain.Transform).Transform,
                loadingMaskObject = scene.CreateObject("LoadingMask", plain.Transform),
            };
            m.loadingMask = m.loadingMaskObject;
            return plain.AddComponent(m);
        }
        var f = context.UIFactory;
        var canvas = context.UI.CreateCanvas(scene, "UIRoot");
        var r = canvas.Rect;
        var baseRoot = f.CreateStretch(r, "BaseRoot");
        var cover = f.CreateImage(r, "Mask", Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
        cover.UIRect.Stretch();
        var propRoot = f.CreateStretch(r, "PropRoot");
        var topRoot = f.CreateStretch(r, "TopRoot");
        var guideRoot = f.CreateStretch(r, "GuideRoot");
        // Transparent but a raycast target: swallows touches while a panel loads.
        var blocker = f.CreateImage(r, "LoadingMask", Vector2.Zero, new Color(0f, 0f, 0f, 0f));
        blocker.UIRect.Stretch();
        var manager = new UIManager
        {
            mainCanvas = canvas,
            canvasScaler = canvas,
            baseRoot = baseRoot.Transform,
            mask = cover.GameObject,
            propRoot = propRoot.Transform,
            topRoot = topRoot.Transform,
            guideRoot = guideRoot.Transform,
            loadingMask = blocker.GameObject,
            loadingMaskObject = blocker.GameObject,
        };
        return canvas.GameObject.AddComponent(manager);
    }
}

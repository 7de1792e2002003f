using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Items;
using Liyuan.Game.Items.UI;
using Liyuan.Game.Tests.Support;
using Liyuan.Game.World;

namespace Liyuan.Game.Tests.Items;

/// <summary>
/// The whole game scene with the shipped tables, headless, with the world renderer over the null device (so draws are
/// counted) and scripted mouse input; the item screens are reached and driven by clicks at their controls.
/// </summary>
internal sealed class ItemScreensGame : IDisposable
{
    public readonly TestGame Game = new(withUI: true);
    public readonly GameLanuncher Launcher;

    public ItemScreensGame(bool tutorial = false)
    {
        Game.Context.ConfigSource = new FileConfigTextSource(Path.Combine(AppContext.BaseDirectory, "assets", "config"), Game.Host.Dispatcher);
        Game.Host.AddSystem(Liyuan.Engine.Core.EnginePhase.DrawWorld, new RenderSystem(Game.Graphics!));
        Game.Host.AddSystem(Liyuan.Engine.Core.EnginePhase.EndFrame, new FrameEndSystem(Game.Graphics!));
        Launcher = GameBootstrap.Build(Game.Context, l => l.loadedWaitingTime = 0);
        Game.RunUntil(() => Launcher.allProgramLoadDone || Launcher.bootError != null, 600);
        Assert.True(Launcher.allProgramLoadDone, Launcher.bootError ?? "the boot did not finish");
        Game.RunUntil(() => Player.weaponModel != null, 120);
        if (!tutorial) EndTutorial();
    }

    /// <summary>A player past the forced tutorial: its overlay (over the stick at the start) is closed.</summary>
    public void EndTutorial()
    {
        Launcher.Require<Liyuan.Game.Meta.TaskServices>().TaskData.isForcedGuideing = false;
        if (UI.GetWindows<Liyuan.Game.Meta.UI.UI_Guide>() is { isOpening: true }) UI.CloseWindows<Liyuan.Game.Meta.UI.UI_Guide>();
        Frames(2);
    }

    public UserDataServices User => Launcher.Require<UserDataServices>();

    public ItemServices Items => Launcher.Require<ItemServices>();

    public UIManager UI => Launcher.Require<UIManager>();

    public GameManager Manager => Launcher.Require<GameManager>();

    public Liyuan.Game.Combat.Player Player => Manager.player!;

    public Liyuan.Game.Combat.CharacterRenderCamera Preview => Manager.characterRenderCamera!;

    public T? Panel<T>() where T : UIBase => UI.GetWindows<T>();

    public void Frames(int n) => Game.Frames(n);

    /// <summary>Opens a panel as its opener does and waits until it shows.</summary>
    public T Open<T>() where T : UIBase
    {
        UI.OpenWindows<T>();
        Game.RunUntil(() => UI.GetWindows<T>() is { isOpening: true }, 30);
        Frames(2);
        return UI.GetWindows<T>() ?? throw new InvalidOperationException(typeof(T).Name + " did not open");
    }

    /// <summary>A press and release of the left button at the middle of <paramref name="target"/>.</summary>
    public void Click(UIRect target)
    {
        var r = target.ScreenRect;
        Assert.True(r.Width > 0 && r.Height > 0, $"{target.GameObject.Name} is not on screen");
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Game.Backend.MoveMouse(at);
        Frames(1);
        Game.Backend.ButtonDown();
        Frames(1);
        Game.Backend.ButtonUp();
        Frames(2);
    }

    public void Click(UIElement target) => Click(target.UIRect);

    /// <summary>A drag with the left button from the middle of <paramref name="target"/> by <paramref name="by"/> pixels.</summary>
    public void Drag(UIRect target, Vector2 by, int steps = 10)
    {
        var r = target.ScreenRect;
        var start = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Game.Backend.MoveMouse(start);
        Frames(1);
        Game.Backend.ButtonDown();
        Frames(1);
        for (var i = 1; i <= steps; i++)
        {
            Game.Backend.MoveMouse(start + by * (i / (float)steps));
            Frames(1);
        }
        Game.Backend.ButtonUp();
        Frames(1);
    }

    /// <summary>Waits for the panel <typeparamref name="T"/> to be open.</summary>
    public T WaitOpen<T>() where T : UIBase
    {
        Game.RunUntil(() => UI.GetWindows<T>() is { isOpening: true }, 30);
        Frames(1);
        var p = UI.GetWindows<T>();
        Assert.True(p is { isOpening: true }, typeof(T).Name + " is not open");
        return p!;
    }

    /// <summary>The bag's grid cell at grid position <paramref name="index"/>.</summary>
    public BagCell BagCellAt(int index) => Panel<UI_Bag>()!.bagGridView.CellAt(index) ?? throw new InvalidOperationException("no cell " + index);

    /// <summary>Grants gold and chips so that only the price decides.</summary>
    public void SetResource(int id, long amount) => User.PlayerResource[id] = amount;

    public void Dispose() => Game.Dispose();
}

/*
 * Checks three small scene components in a running test game: a spinner, a loader that owns the
 * objects it builds, and a pointer handler that forwards presses to callbacks. Each test adds the
 * component to a fresh object, steps frames by hand and compares the state before and after.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Tests.Support;

namespace Liyuan.Game.Tests.Framework;

public sealed class SceneHelperTests : IDisposable
{
    private readonly TestGame game = new(withUI: true);

    public void Dispose() => game.Dispose();

    [Fact]
    public void DrawCallShowTurns300DegreesASecondAboutTheVerticalAxis()
    {
        var obj = game.Scene.CreateObject("Spinner");
        obj.AddComponent<DrawCallShow>();
        game.Frames(1);
        var before = obj.Transform.Forward;
        // 0.25 s at 300 degrees per second is 75 degrees, taken in steps of 1/60 s, about 5
        // degrees each.
        game.Seconds(0.25, 1f / 60f);
        var after = obj.Transform.Forward;
        // Atan2 of x over z gives the heading about the vertical axis. The plain difference holds
        // because this short turn does not cross the half-circle, where the angle would jump.
        var turned = MathF.Atan2(after.X, after.Z) - MathF.Atan2(before.X, before.Z);
        var degrees = turned * 180f / MathF.PI;
        Assert.Equal(75f, degrees, 0);
        Assert.Equal(0f, after.Y, 4);
    }

    [Fact]
    public void LoadSceneLoadsOnCreationAndUnloadsOnDestruction()
    {
        var built = new List<GameObject>();
        var start = game.Scene.CreateObject("Start");
        var loader = start.AddComponent(new LoadScene
        {
            load = () =>
            {
                built.Add(game.Scene.CreateObject("Main"));
                built.Add(game.Scene.CreateObject("World"));
                return built;
            },
        });
        // No frame has run yet, so the load callback must have been called while the component was
        // being added.
        Assert.Equal(2, loader.Loaded!.Count);
        Assert.All(built, b => Assert.False(b.IsDestroyed));
        game.Scene.Destroy(start);
        // Destroy without the immediate flag takes effect later, so one frame runs before the
        // check.
        game.Frames(1);
        Assert.All(built, b => Assert.True(b.IsDestroyed));
    }

    [Fact]
    public void APointerHandlerForwardsDownAndUp()
    {
        var pointers = new UIInputState();
        game.UI!.Input = pointers;
        var canvas = game.UI.CreateCanvas(game.Scene, "C");
        var image = game.Context.UIFactory.CreateImage(canvas.Rect, "Pad", new Vector2(200, 200));
        var handler = image.GameObject.AddComponent<UIPointerHandler>();
        var calls = new List<string>();
        handler.downCallBack = () => calls.Add("down");
        handler.upCallBack = () => calls.Add("up");
        game.Frames(1);
        pointers.Down(new Vector2(640, 360));
        game.Frames(1);
        pointers.EndFrame();
        // Holding the pointer must not repeat the call: "down" is recorded once and "up" has not
        // come yet.
        Assert.Equal(["down"], calls);
        pointers.Up(new Vector2(640, 360));
        game.Frames(1);
        Assert.Equal(["down", "up"], calls);
    }
}

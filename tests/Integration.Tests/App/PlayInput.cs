using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.World;
using Xunit;

namespace Liyuan.Integration.Tests.App;

/// <summary>
/// What the play-through tests do with the game: run frames, wait for a state, press keys, click controls at their
/// place on screen, steer with the keys as seen through the game's camera. <c>settle</c> is how many frames run after
/// the input so its effects (a panel opening, a reply) can land.
/// </summary>
internal static class PlayInput
{
    public static void Frames(OnlineBootTests.Run run, int count)
    {
        for (var i = 0; i < count; i++) run.Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; a pause of
    /// <paramref name="pauseMs"/> after each lets loopback replies arrive.</summary>
    public static bool RunUntil(OnlineBootTests.Run run, Func<bool> done, int maxFrames, int pauseMs = 0)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            run.Frame();
            if (pauseMs > 0) Thread.Sleep(pauseMs);
        }
        return done();
    }

    /// <summary>The game's service <typeparamref name="T"/>; the test fails when the game has none.</summary>
    public static T Service<T>() where T : ServiceBase
    {
        Assert.True(GameLanuncher.Ins.TryGetService<T>(out var service));
        return service;
    }

    public static void Press(OnlineBootTests.Run run, Key key, int settle = 1)
    {
        run.Backend.KeyDown(key);
        run.Frame();
        run.Backend.KeyUp(key);
        Frames(run, settle);
    }

    /// <summary>A mouse click at a point across <paramref name="target"/> as it is on screen (0 its left edge, 1 its
    /// right edge), half way down.</summary>
    public static void Click(OnlineBootTests.Run run, UIRect target, float across = 0.5f, int settle = 1)
    {
        var r = target.ScreenRect;
        run.Backend.MoveMouse(new Vector2(r.X + r.Width * across, r.Y + r.Height / 2));
        run.Frame();
        run.Backend.ButtonDown();
        run.Frame();
        run.Backend.ButtonUp();
        Frames(run, settle);
    }

    public static void Click(OnlineBootTests.Run run, GameObject uiObject, int settle = 1) =>
        Click(run, uiObject.GetComponent<UIRect>()!, settle: settle);

    /// <summary>Waits (at most a second) for panel <typeparamref name="T"/> to be open.</summary>
    public static T WaitOpen<T>(OnlineBootTests.Run run, UIManager ui, int settle = 0) where T : UIBase
    {
        Assert.True(RunUntil(run, () => ui.GetWindows<T>() is { isOpening: true }, 60), typeof(T).Name + " did not open");
        Frames(run, settle);
        return ui.GetWindows<T>()!;
    }

    private static readonly (Key[] Keys, Vector2 Move)[] Moves =
    [
        ([Key.W], new(0, 1)), ([Key.S], new(0, -1)), ([Key.A], new(-1, 0)), ([Key.D], new(1, 0)),
        ([Key.W, Key.D], new(1, 1)), ([Key.W, Key.A], new(-1, 1)), ([Key.S, Key.D], new(1, -1)), ([Key.S, Key.A], new(-1, -1)),
    ];

    /// <summary>Holds the keys whose direction on screen, seen through the game's camera, points closest to the wish.</summary>
    public static void Steer(OnlineBootTests.Run run, GameManager gm, Vector3 wish)
    {
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D }) run.Backend.KeyUp(k);
        wish.Y = 0;
        if (wish.LengthSquared() < 1e-6f) return;
        var cam = gm.mainCamera!.Transform.LocalToWorld;
        var best = 0;
        var bestDot = float.MinValue;
        for (var i = 0; i < Moves.Length; i++)
        {
            var w = Vector3.TransformNormal(new Vector3(Moves[i].Move.X, 0, Moves[i].Move.Y), cam);
            w.Y = 0;
            var dot = Vector3.Dot(Vector3.Normalize(w), Vector3.Normalize(wish));
            if (dot > bestDot) (bestDot, best) = (dot, i);
        }
        foreach (var k in Moves[best].Keys) run.Backend.KeyDown(k);
    }
}

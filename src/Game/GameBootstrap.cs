using Liyuan.Engine.Core;
using Liyuan.Game.Framework;

namespace Liyuan.Game;

/// <summary>
/// Builds the game's one scene on a host: the launcher with its boot canvas and loading screen, and the managers.
/// The App calls <see cref="Build"/> once; tests build only what they need.
/// </summary>
public static class GameBootstrap
{
    /// <summary>Builds the whole game scene; the boot starts as the launcher wakes.</summary>
    public static GameLanuncher Build(GameContext context, CallBack<GameLanuncher>? configure = null)
    {
        return BuildLauncher(context, configure, null);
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
        var canvas = scene.CreateObject("Canvas", root.Transform);
        var menu = scene.CreateObject("LoadingMenu", canvas.Transform);
        menu.AddComponent<UILoading>();
        var launcher = new GameLanuncher { Context = context };
        configure?.Invoke(launcher);
        root.AddComponent(launcher);
        beforeWake?.Invoke(scene);
        root.SetActive(true);
        return launcher;
    }
}

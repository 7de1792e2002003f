namespace Liyuan.Game.Framework;

/// <summary>The window the game runs in, as far as its settings reach it; absent in headless runs.</summary>
public interface IGameWindow
{
    /// <summary>True in (borderless) fullscreen.</summary>
    bool IsFullscreen { get; }

    /// <summary>Switches fullscreen on or off (nothing when already so).</summary>
    void SetFullscreen(bool on);
}

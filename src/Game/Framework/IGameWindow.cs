namespace Liyuan.Game.Framework;

/// <summary>The window the game runs in, as far as its settings reach it; absent in headless runs.</summary>
public interface IGameWindow
{
    /// <summary>True in (borderless) fullscreen.</summary>
    bool IsFullscreen { get; }

    /// <summary>Switches fullscreen on or off (nothing when already so).</summary>
    void SetFullscreen(bool on);

    /// <summary>The render scale the window draws at now, in percent, or 0 in the automatic mode.</summary>
    int RenderScale { get; }

    /// <summary>
    /// Draws the world at <paramref name="percent"/> of the window's size from the next frame on (50–100), or picks
    /// the scale from the frame times for <see cref="DesktopSettings.AutomaticRenderScale"/>.
    /// </summary>
    void SetRenderScale(int percent);
}

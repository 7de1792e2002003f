using Liyuan.Engine.Rendering;
using Liyuan.Game.Framework;

namespace Liyuan.App;

/// <summary>The game's view of the desktop window: its fullscreen state and switch.</summary>
internal sealed class GameWindowControl(GameWindow window) : IGameWindow
{
    public bool IsFullscreen => window.IsFullscreen;

    public void SetFullscreen(bool on)
    {
        if (on != window.IsFullscreen) window.ToggleFullscreen();
    }
}

using Liyuan.Engine.Rendering;
using Liyuan.Game.Framework;

namespace Liyuan.App;

/// <summary>The game's view of the desktop window: its fullscreen state and switch, and the world's render scale.</summary>
internal sealed class GameWindowControl(GameWindow window, RenderSystem renderer) : IGameWindow
{
    public bool IsFullscreen => window.IsFullscreen;

    public void SetFullscreen(bool on)
    {
        if (on != window.IsFullscreen) window.ToggleFullscreen();
    }

    public int RenderScale => renderer.AutomaticScale ? DesktopSettings.AutomaticRenderScale : (int)MathF.Round(renderer.RenderScale * 100f);

    public void SetRenderScale(int percent) => ApplyRenderScale(renderer, percent);

    /// <summary>Sets a renderer to a settings-file render scale (percent, or 0 for the automatic mode).</summary>
    public static void ApplyRenderScale(RenderSystem renderer, int percent)
    {
        if (percent == DesktopSettings.AutomaticRenderScale) renderer.AutomaticScale = true;
        else renderer.RenderScale = Math.Clamp(percent, DesktopSettings.MinRenderScale, 100) / 100f;
    }
}

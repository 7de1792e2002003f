namespace Liyuan.Engine.Input;

/// <summary>A source of device state: raylib in a window, or a scripted one for headless runs and tests.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="state"/> with this frame's device state.</summary>
    void Poll(InputState state);

    /// <summary>Clipboard text ("" when empty or unavailable).</summary>
    string GetClipboardText();

    /// <summary>Replaces the clipboard text.</summary>
    void SetClipboardText(string text);

    /// <summary>Switches the window between fullscreen and windowed (no-op without a window).</summary>
    void ToggleFullscreen();

    /// <summary>Shows the hand cursor (true) or the normal arrow (false); nothing without a window.</summary>
    void SetPointerCursor(bool hand)
    {
    }
}

using System.Numerics;

namespace Liyuan.Engine.UI;

/// <summary>
/// What the UI reads from the input devices each frame: pointers, the wheel, typed characters, editing keys and the
/// clipboard. The input system implements it (or feeds a <see cref="UIInputState"/>); tests feed a <see cref="UIInputState"/>.
/// </summary>
public interface IUIInput
{
    /// <summary>Pointers present this frame (the mouse, and touches while they last).</summary>
    int PointerCount { get; }

    /// <summary>Pointer by index, 0 ≤ index &lt; <see cref="PointerCount"/>.</summary>
    UIPointer GetPointer(int index);

    /// <summary>Wheel movement this frame in notches; +Y scrolls up (content moves down).</summary>
    Vector2 ScrollDelta { get; }

    /// <summary>Characters typed this frame (after keyboard layout and input method), as codepoints.</summary>
    int TypedCharCount { get; }

    /// <summary>A typed character by index.</summary>
    int GetTypedChar(int index);

    /// <summary>True when the key went down this frame or auto-repeated.</summary>
    bool IsKeyPressed(UIKey key);

    /// <summary>True while the key is held (modifiers).</summary>
    bool IsKeyDown(UIKey key);

    /// <summary>Text on the system clipboard, or null.</summary>
    string? GetClipboardText();

    /// <summary>Puts text on the system clipboard.</summary>
    void SetClipboardText(string text);
}

namespace Liyuan.Engine.UI;

/// <summary>Keys the UI reacts to (text editing and shortcuts).</summary>
public enum UIKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
    Escape,
    Tab,
    Control,
    Shift,
    A,
    C,
    V,
    X,
}

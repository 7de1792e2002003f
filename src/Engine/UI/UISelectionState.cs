namespace Liyuan.Engine.UI;

/// <summary>Look of a selectable.</summary>
public enum UISelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

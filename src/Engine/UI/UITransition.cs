namespace Liyuan.Engine.UI;

/// <summary>How a selectable shows its state on its target graphic.</summary>
public enum UITransition
{
    /// <summary>Nothing changes.</summary>
    None,
    /// <summary>The target graphic's state tint follows the state colours.</summary>
    ColorTint,
    /// <summary>The target image shows the state's sprite (when set) instead of its own.</summary>
    SpriteSwap,
}

namespace Liyuan.Engine.UI;

/// <summary>Colour role of a button built by <see cref="UIFactory"/>.</summary>
public enum UIButtonKind
{
    /// <summary>Main action (blue).</summary>
    Primary,
    /// <summary>Buy, claim, confirm (gold).</summary>
    Accent,
    /// <summary>Positive (green).</summary>
    Success,
    /// <summary>Close, delete (red).</summary>
    Danger,
    /// <summary>Secondary (grey).</summary>
    Neutral,
}

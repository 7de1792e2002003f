using Liyuan.Engine.Core;

namespace Liyuan.Engine.UI;

/// <summary>
/// Applies to its object and everything below: an alpha multiplier (fades), whether selectables can be used, and
/// whether the pointer can hit the graphics inside.
/// </summary>
public sealed class UICanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>Opacity multiplier, 0..1.</summary>
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>False makes buttons, toggles, sliders and fields below unusable (and look disabled).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through everything below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    internal override void OnAttached()
    {
        var rect = GameObject.GetComponent<UIRect>() ?? GameObject.AddComponent<UIRect>();
        rect.Group ??= this;
    }

    internal override void OnDestroyedInternal()
    {
        var rect = GameObject.GetComponent<UIRect>();
        if (rect != null && rect.Group == this) rect.Group = null;
    }
}

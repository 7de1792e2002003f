using Liyuan.Engine.Core;

namespace Liyuan.Engine.UI;

/// <summary>
/// Base of the UI components. Attaching one adds a <see cref="UIRect"/> to the object if it has none. The UI system calls
/// <see cref="OnCanvasUpdate"/> during its layout pass (twice a frame: before pointer handling and before drawing),
/// after this object's rectangle is computed and before its children's.
/// </summary>
public abstract class UIElement : Behaviour
{
    /// <summary>The object's rectangle.</summary>
    public UIRect UIRect { get; private set; } = null!;

    /// <summary>The canvas above this element, or null when it is not under one.</summary>
    public Canvas? Canvas => UIRect.Canvas ?? GameObject.GetComponentInParent<Canvas>();

    /// <summary>The UI system of the canvas above, or null.</summary>
    public UISystem? UISystem => Canvas?.UISystem;

    /// <summary>Layout-pass hook (no allocation expected: it runs every frame).</summary>
    protected internal virtual void OnCanvasUpdate(UIUpdateContext context)
    {
    }

    internal override void OnAttached()
    {
        UIRect = GameObject.GetComponent<UIRect>() ?? GameObject.AddComponent<UIRect>();
        UIRect.Elements.Add(this);
        if (this is UIMask mask) UIRect.Mask ??= mask;
        base.OnAttached();
    }

    internal override void OnDestroyedInternal()
    {
        UIRect.Elements.Remove(this);
        if (UIRect.Mask == this) UIRect.Mask = null;
        base.OnDestroyedInternal();
    }
}

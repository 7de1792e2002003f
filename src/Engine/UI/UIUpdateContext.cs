namespace Liyuan.Engine.UI;

/// <summary>What an element learns during the layout pass. One instance is reused; do not keep it.</summary>
public sealed class UIUpdateContext
{
    /// <summary>The UI system.</summary>
    public UISystem UISystem { get; internal set; } = null!;

    /// <summary>The canvas being laid out.</summary>
    public Canvas Canvas { get; internal set; } = null!;

    /// <summary>Unscaled seconds since the last input pass; 0 in the pass before drawing, so motion advances once per frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Unscaled game time in seconds.</summary>
    public double Time { get; internal set; }

    /// <summary>Number of the layout pass (elements that share work within a pass use it).</summary>
    public int PassId { get; internal set; }

    /// <summary>False when a canvas group above turns interaction off.</summary>
    public bool GroupsInteractable { get; internal set; } = true;
}

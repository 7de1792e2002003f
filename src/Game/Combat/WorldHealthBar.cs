using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Game.Combat;

/// <summary>The health bar and name label over an enemy: a fill ratio and a text, drawn facing the camera.</summary>
public sealed class WorldHealthBar : Behaviour
{
    private float value = 1f;

    /// <summary>The drawn bar, whose fill follows <see cref="Value"/>.</summary>
    public Billboard? bar;

    /// <summary>Fill ratio, clamped to 0..1.</summary>
    public float Value
    {
        get => value;
        set
        {
            this.value = Math.Clamp(value, 0f, 1f);
            if (bar != null) bar.Fill = this.value;
        }
    }

    /// <summary>The name shown above the bar.</summary>
    public string Label { get; set; } = "";
}

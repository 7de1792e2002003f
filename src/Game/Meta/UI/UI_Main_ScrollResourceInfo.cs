using Liyuan.Engine.Core;
using Liyuan.Engine.Tweening;
using Liyuan.Engine.UI;

namespace Liyuan.Game.Meta.UI;

/// <summary>One row of the gain stream: a label that fades in, rises one row per new gain and fades out near the top.</summary>
public sealed class UI_Main_ScrollResourceInfo : Component
{
    public UILabel text = null!;
    public UIRect rect = null!;
    public Tween moveTween;
    public Tween fadeTween;

    // PERF: the stream's tween callbacks, made once per row so that showing a gain allocates nothing.
    internal Action<float>? alphaSetter;
    internal Action<System.Numerics.Vector2>? positionSetter;
    internal Action? parkWhenFaded;

    /// <summary>Current alpha of the row's text.</summary>
    public float Alpha => text.Color.A;

    public void SetAlpha(float a)
    {
        var c = text.Color;
        text.Color = new Color(c.R, c.G, c.B, a);
    }
}

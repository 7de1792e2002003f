using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.App.Demo;

/// <summary>Makes the demo health bar drain and refill so the bar's fill is visibly alive.</summary>
internal sealed class HealthPulse : Behaviour
{
    public Billboard Bar { get; set; } = null!;

    protected override void Update()
    {
        var t = (float)Time.Time;
        Bar.Fill = 0.55f + 0.45f * MathF.Cos(t * 0.8f);
        Bar.FillColor = Color.Lerp(new Color(0.9f, 0.25f, 0.2f), new Color(0.3f, 0.85f, 0.3f), Bar.Fill);
    }
}

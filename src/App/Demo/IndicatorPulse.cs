using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.App.Demo;

/// <summary>Runs a ground indicator's fill from 0 to 1 over and over.</summary>
internal sealed class IndicatorPulse : Behaviour
{
    public Material Material { get; set; } = null!;
    public float Duration { get; set; } = 2f;

    protected override void Update()
    {
        var p = (float)(Time.Time % Duration) / Duration;
        Material.SetFloat(Material.FillProgress, p);
    }
}

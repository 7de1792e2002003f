using Liyuan.Engine.Time;

namespace Liyuan.App;

/// <summary>Headless runs with a frame count: each frame advances exactly 1/60 s, run as fast as the machine allows.</summary>
internal sealed class FixedStepClock : IGameClock
{
    private long frames;

    public double Now => frames / 60.0;

    public void Tick() => frames++;
}

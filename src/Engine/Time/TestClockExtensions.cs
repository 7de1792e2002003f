using Liyuan.Engine.Core;

namespace Liyuan.Engine.Time;

/// <summary>Helpers to step a host deterministically with a <see cref="TestClock"/>.</summary>
public static class TestClockExtensions
{
    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public static void RunFrames(this EngineHost host, TestClock clock, int frames, float delta = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(delta);
            host.Frame();
        }
    }

    /// <summary>Runs frames of <paramref name="delta"/> seconds until at least <paramref name="seconds"/> have passed.</summary>
    public static void RunSeconds(this EngineHost host, TestClock clock, double seconds, float delta = 1f / 60f)
    {
        var frames = (int)Math.Ceiling(seconds / delta - 1e-6);
        host.RunFrames(clock, frames, delta);
    }
}

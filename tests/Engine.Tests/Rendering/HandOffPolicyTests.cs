using Liyuan.Engine.Rendering;
using Xunit;

namespace Liyuan.Engine.Tests.Rendering;

public class HandOffPolicyTests
{
    private const double OnTime = 16.7, Late = 21.0;

    // Feeds one window of frames, the late ones first; returns the decision after each frame.
    private static bool[] Window(HandOffPolicy p, int late)
    {
        var seen = new bool[HandOffPolicy.WindowFrames];
        for (var i = 0; i < seen.Length; i++) seen[i] = p.Observe(i < late ? Late : OnTime);
        return seen;
    }

    [Fact]
    public void AnUncappedLoopAlwaysFlushesInParts()
    {
        var p = new HandOffPolicy(capped: false);
        Assert.True(p.On);
        for (var w = 0; w < 30; w++) Assert.All(Window(p, w % 2 == 0 ? 0 : 40), Assert.True);
        p.Reset();
        Assert.True(p.On);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(60, true)]
    public void ACappedLoopSwitchesOnAtTheEndOfAWindowWithSeveralLateFrames(int late, bool on)
    {
        var p = new HandOffPolicy(capped: true);
        Assert.False(p.On);
        var seen = Window(p, late);
        // Nothing changes before the window is full.
        Assert.All(seen[..^1], Assert.False);
        Assert.Equal(on, seen[^1]);
    }

    [Fact]
    public void AfterAHoldItTriesWithoutAndHoldsTwiceAsLongWhenLateFramesComeStraightBack()
    {
        var p = new HandOffPolicy(capped: true);
        Window(p, 5);
        Assert.True(p.On);
        // On for the first hold even with every frame on time, then a try without.
        for (var w = 1; w < HandOffPolicy.FirstHoldWindows; w++) Assert.True(Window(p, 0)[^1], $"off after {w} windows");
        Assert.False(Window(p, 0)[^1]);
        // Late straight away: on again, now for twice the hold.
        Assert.True(Window(p, 4)[^1]);
        for (var w = 1; w < 2 * HandOffPolicy.FirstHoldWindows; w++) Assert.True(Window(p, 0)[^1], $"off after {w} windows of the doubled hold");
        Assert.False(Window(p, 0)[^1]);
        // A window on time after the try: it stays off, and the next switch-on holds the first length again.
        Assert.False(Window(p, 0)[^1]);
        Assert.False(Window(p, 2)[^1]);
        Assert.True(Window(p, 3)[^1]);
        for (var w = 1; w < HandOffPolicy.FirstHoldWindows; w++) Assert.True(Window(p, 0)[^1]);
        Assert.False(Window(p, 0)[^1]);
    }

    [Fact]
    public void TheHoldStopsGrowingAtItsLongest()
    {
        var p = new HandOffPolicy(capped: true);
        var hold = HandOffPolicy.FirstHoldWindows;
        Window(p, 3);
        for (var round = 0; round < 6; round++)
        {
            var windowsOn = 1;
            while (Window(p, 0)[^1]) windowsOn++;
            Assert.Equal(hold, windowsOn);
            Assert.True(Window(p, 3)[^1]);
            hold = Math.Min(hold * 2, HandOffPolicy.LongestHoldWindows);
        }
        Assert.Equal(HandOffPolicy.LongestHoldWindows, hold);
    }

    [Fact]
    public void FramesThatSayNothingAreLeftOutAndResetForgetsTheHistory()
    {
        var p = new HandOffPolicy(capped: true);
        for (var i = 0; i < 200; i++) p.Observe(i % 2 == 0 ? 0 : double.NaN);
        // Ignored frames did not fill the window: 57 late frames and three on time are still the first window.
        for (var i = 0; i < HandOffPolicy.WindowFrames - 3; i++) Assert.False(p.Observe(Late));
        p.Observe(-1);
        Assert.False(p.Observe(OnTime));
        Assert.False(p.Observe(OnTime));
        Assert.True(p.Observe(OnTime));
        p.Reset();
        Assert.False(p.On);
        Assert.False(Window(p, 2)[^1]);
    }
}

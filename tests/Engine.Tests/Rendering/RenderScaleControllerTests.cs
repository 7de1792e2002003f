using Liyuan.Engine.Rendering;
using Xunit;

namespace Liyuan.Engine.Tests.Rendering;

public class RenderScaleControllerTests
{
    private const int W = RenderScaleController.WindowFrames;

    // A fixed sequence written as runs "count x ms", e.g. "60x16.7 60x22"; the result is the scale after the last frame.
    private static float Run(RenderScaleController c, string runs)
    {
        foreach (var run in runs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = run.Split('x');
            var n = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            var ms = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            for (var i = 0; i < n; i++) c.Observe(ms);
        }
        return c.Scale;
    }

    // A machine: each frame costs `fixedMs` whatever the scale, plus `fillMs` at full scale in proportion to the pixels,
    // plus `scaledMs` whenever the world is drawn into an image (the copy); a capped loop never ends a frame under 16.7 ms.
    private static float Machine(RenderScaleController c, double fixedMs, double fillMs, double scaledMs, bool capped, int windows)
    {
        for (var i = 0; i < windows * W; i++)
        {
            var s = c.Scale;
            var ms = fixedMs + fillMs * s * s + (s < 1f ? scaledMs : 0);
            c.Observe(capped ? Math.Max(ms, 1000.0 / 60) : ms);
        }
        return c.Scale;
    }

    [Theory]
    // Smooth 60 FPS at full scale stays at full scale.
    [InlineData("600x16.7", 1f)]
    // A window of long frames lowers one step; short of a full window nothing is decided.
    [InlineData("60x22", 0.875f)]
    [InlineData("59x40", 1f)]
    // A tenth of the window (6 of 60) running long lowers the scale; five are hitches, in one window or spread over two.
    [InlineData("54x16.7 6x30", 0.875f)]
    [InlineData("55x16.7 5x30", 1f)]
    [InlineData("55x16.7 5x30 55x16.7 5x30", 1f)]
    // The same long frames after a step down: the step did not help, so it is undone and no step down follows.
    [InlineData("60x22 60x22", 1f)]
    [InlineData("60x22 600x22", 1f)]
    // The step helped (frames a tenth shorter, still long): the next one down follows.
    [InlineData("60x25 60x21", 0.75f)]
    // Capped and smooth after a drop: ten quiet windows, then one step up is tried.
    [InlineData("60x22 540x16.7", 0.875f)]
    [InlineData("60x22 600x16.7", 1f)]
    // Clear room (uncapped, a fast machine) counts five times: two such windows bring the try.
    [InlineData("60x22 60x9", 0.875f)]
    [InlineData("60x22 120x9", 1f)]
    // Frames that say nothing (paused: 0; not a number) are left out of the window.
    [InlineData("30x22 100x0 30x22", 0.875f)]
    public void FrameTimesGiveTheScale(string runs, float expected)
    {
        Assert.Equal(expected, Run(new RenderScaleController(), runs));
    }

    [Theory]
    // Pixel-bound and capped: it steps down until the frames fit (0.75: 5 + 20 × 0.56 = 16.3 ms) within three windows.
    [InlineData(5, 20, 0, true, 3, 0.75f)]
    // Far too slow: down to the floor and no lower.
    [InlineData(10, 60, 0, true, 6, 0.5f)]
    // The time goes elsewhere (simulation, submission): one step down, undone, and it holds at full scale.
    [InlineData(22, 3, 0, true, 20, 1f)]
    // Drawing into an image costs more than the pixels save (a software renderer's copy): also back at full scale.
    [InlineData(14, 6, 4, true, 20, 1f)]
    // Fast and uncapped: nothing to do.
    [InlineData(4, 6, 0, false, 20, 1f)]
    public void AMachinesFramesSettleTheScale(double fixedMs, double fillMs, double scaledMs, bool capped, int windows, float expected)
    {
        Assert.Equal(expected, Machine(new RenderScaleController(), fixedMs, fillMs, scaledMs, capped, windows));
    }

    [Fact]
    public void AScaleThatJustFailsToFitIsTriedUpLessAndLessOften()
    {
        // 17.6 ms at 0.625 and 12 ms at 0.5: room at 0.5 keeps calling for a try up that fails at once.
        var c = new RenderScaleController();
        Machine(c, 2, 40, 0, false, 5);
        Assert.Equal(0.5f, c.Scale);
        var ups = 0;
        var last = c.Scale;
        for (var i = 0; i < 120 * W; i++)
        {
            var s = c.Scale;
            c.Observe(2 + 40 * s * s);
            if (c.Scale > last) ups++;
            last = c.Scale;
        }
        // 120 windows: waits of 10, 20, 40, 80 quiet windows at five per window of room are 2 + 4 + 8 + 16 windows
        // each, then 16 for every later try; without the back-off a try would come every other window (60).
        Assert.InRange(ups, 5, 9);
        Assert.Equal(0.5f, c.Scale);
    }

    [Fact]
    public void AStepUpThatBringsLongFramesBackIsUndoneAndTheNextTryWaitsTwiceAsLong()
    {
        var c = new RenderScaleController();
        Assert.Equal(0.875f, Run(c, $"{W}x22"));
        // Ten quiet windows: the try up to full scale, which runs long again and is undone.
        Assert.Equal(1f, Run(c, $"{10 * W}x16.7"));
        Assert.Equal(0.875f, Run(c, $"{W}x21"));
        // Ten quiet windows are no longer enough: the wait is twenty now.
        Assert.Equal(0.875f, Run(c, $"{19 * W}x16.7"));
        Assert.Equal(1f, Run(c, $"{W}x16.7"));
        // This time full scale holds: a later drop waits the first ten windows again.
        Assert.Equal(1f, Run(c, $"{W}x16.7"));
        Assert.Equal(0.875f, Run(c, $"{W}x22"));
        Assert.Equal(1f, Run(c, $"{10 * W}x16.7"));
    }

    [Fact]
    public void ResetGoesBackToFullScaleWithNoHistory()
    {
        var c = new RenderScaleController();
        Run(c, $"{W}x25 30x25");
        c.Reset();
        Assert.Equal(1f, c.Scale);
        // The 30 frames before the reset count for nothing: 30 more do not complete a window.
        Assert.Equal(1f, Run(c, "30x25"));
        Assert.Equal(0.875f, Run(c, "30x25"));
    }
}

using Liyuan.Engine.Rendering;
using Xunit;

namespace Liyuan.Engine.Tests.Rendering;

public class RenderScaleControllerTests
{
    private const int W = RenderScaleController.WindowFrames;

    // A sequence is written as runs "count x ms", e.g. "60x16.7 60x22"; the result is the scale after the last frame.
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

    [Theory]
    // Smooth 60 FPS at full scale stays at full scale.
    [InlineData("600x16.7", 1f)]
    // A window of long frames lowers one step; each further long window one more, down to the floor and no lower.
    [InlineData("60x22", 0.875f)]
    [InlineData("120x22", 0.75f)]
    [InlineData("600x40", 0.5f)]
    // Short of a full window nothing is decided.
    [InlineData("59x40", 1f)]
    // A tenth of the window (6 of 60) running long lowers the scale; five are hitches.
    [InlineData("54x16.7 6x30", 0.875f)]
    [InlineData("55x16.7 5x30", 1f)]
    // Long frames spread over two windows below the line in each: no change.
    [InlineData("55x16.7 5x30 55x16.7 5x30", 1f)]
    // Frames of clear room (uncapped, a fast machine) win the steps back one window at a time.
    [InlineData("120x22 60x9", 0.875f)]
    [InlineData("120x22 120x9", 1f)]
    // Capped and smooth after a drop: ten quiet windows, then one step up is tried.
    [InlineData("120x22 540x16.7", 0.75f)]
    [InlineData("120x22 600x16.7", 0.875f)]
    // Frames that say nothing (paused: 0; not a number) are left out of the window.
    [InlineData("30x22 100x0 30x22", 0.875f)]
    public void FrameTimesGiveTheScale(string runs, float expected)
    {
        Assert.Equal(expected, Run(new RenderScaleController(), runs));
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
        Run(c, $"{2 * W}x25 30x25");
        c.Reset();
        Assert.Equal(1f, c.Scale);
        // The 30 frames before the reset count for nothing: 30 more do not complete a window.
        Assert.Equal(1f, Run(c, "30x25"));
        Assert.Equal(0.875f, Run(c, "30x25"));
    }
}

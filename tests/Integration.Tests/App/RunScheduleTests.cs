using Liyuan.App;
using Xunit;

namespace Liyuan.Integration.Tests.App;

public sealed class RunScheduleTests
{
    // Runs a schedule against a scene that becomes playable at frame playableAt (-1: never; null: reports nothing).
    private static (long? Shot, long Frames, List<long> Opened) Play(int? frames, bool screenshot, int? playableAt, int cap = 10_000)
    {
        long frame = 0;
        var opened = new List<long>();
        Func<bool>? playable = playableAt is { } at ? () => at >= 0 && frame >= at : null;
        var schedule = new RunSchedule(frames, screenshot, playable, () => opened.Add(frame));
        long? shot = null;
        for (; frame < cap; frame++)
        {
            if (!schedule.BeforeFrame(frame, out var take)) break;
            if (take) shot = shot == null ? frame : throw new InvalidOperationException("two screenshots");
        }
        return (shot, frame, opened);
    }

    [Theory]
    // A game scene: the screenshot waits for playable plus the settle frames, unless a later frame was asked for.
    [InlineData(null, 200, 200 + RunSchedule.SettleFrames)]
    [InlineData(120, 200, 200 + RunSchedule.SettleFrames)]
    [InlineData(330, 200, 329)]
    [InlineData(330, 0, 329)]
    // A scene that reports nothing keeps the plain count: the last of the frames.
    [InlineData(120, null, 119)]
    [InlineData(30, null, 29)]
    public void TheScreenshotIsTakenOnceTheGameIsPlayableAndTheRunEndsRightAfter(int? frames, int? playableAt, int expected)
    {
        var (shot, ran, opened) = Play(frames, true, playableAt);
        Assert.Equal(expected, shot);
        Assert.Equal(expected + 1, ran);
        Assert.Equal([playableAt ?? 0], opened);
    }

    [Fact]
    public void AGameThatNeverBecomesPlayableIsPhotographedAfterTheTimeoutInsteadOfRunningForever()
    {
        var (shot, ran, opened) = Play(null, true, -1);
        Assert.Equal(RunSchedule.PlayableTimeoutFrames, shot);
        Assert.Equal(RunSchedule.PlayableTimeoutFrames + 1, ran);
        Assert.Empty(opened);
    }

    [Theory]
    [InlineData(30, 10, 30)]
    [InlineData(30, 50, 30)]
    public void WithoutAScreenshotTheFrameCountAloneEndsTheRunAndPanelsOpenWhenPlayable(int frames, int playableAt, int expected)
    {
        var (shot, ran, opened) = Play(frames, false, playableAt);
        Assert.Null(shot);
        Assert.Equal(expected, ran);
        Assert.Equal(playableAt < frames ? [playableAt] : [], opened);
    }
}

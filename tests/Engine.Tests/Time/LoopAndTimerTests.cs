/*
 * Drives an `EngineHost` with a hand-moved `TestClock` to check what happens in which frame: fixed
 * ticks, pausing, timers, frame observables and work posted to the dispatcher. `RunFrames` runs a
 * number of frames with a chosen delta, so each expected frame number follows from simple sums.
 * Callbacks record the host's frame count or time, and the assertions read those records
 * afterwards on the thread that ran the loop.
 */
using Liyuan.Engine.Core;
using Liyuan.Engine.Time;
using R3;

namespace Liyuan.Engine.Tests.Time;

public class LoopAndTimerTests
{
    /// <summary>
    /// Counts both kinds of update separately, so that a test can tell a stopped fixed step from a
    /// stopped frame loop.
    /// </summary>
    private sealed class FixedCounter : Behaviour
    {
        public int Fixed;
        public int Updates;
        protected internal override void FixedUpdate() => Fixed++;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void FixedTicksFollowTheAccumulatorAndAreCappedPerFrame()
    {
        var clock = new TestClock();
        var host = new EngineHost(clock);
        var c = host.Scene.CreateObject("c").AddComponent<FixedCounter>();
        host.RunFrames(clock, 1, 0.05f);   // 2.5 steps of 0.02
        Assert.Equal(2, c.Fixed);
        host.RunFrames(clock, 1, 0.01f);   // remainder 0.01 + 0.01 = one more
        Assert.Equal(3, c.Fixed);
        // The per-frame delta limit is raised first; otherwise it could shorten the one-second
        // frame and hide the cap on the number of steps.
        host.Time.MaximumDeltaTime = 10f;
        host.RunFrames(clock, 1, 1.0f);    // 50 steps owed, capped at 5, backlog dropped
        Assert.Equal(8, c.Fixed);
        host.RunFrames(clock, 1, 0.02f);
        // Had the 45 unpaid steps been kept, this frame would run more than the single step that
        // its own 0.02 seconds earn.
        Assert.Equal(9, c.Fixed);
    }

    [Fact]
    public void PauseStopsScaledTimeAndFixedTicksButNotUnscaledTime()
    {
        var clock = new TestClock();
        var host = new EngineHost(clock);
        var c = host.Scene.CreateObject("c").AddComponent<FixedCounter>();
        host.SetPaused(true);
        host.RunFrames(clock, 10, 0.02f);
        Assert.Equal(0, c.Fixed);
        // Ordinary updates go on while paused, with a delta of zero, so a behaviour that
        // multiplies by the delta stands still although it is still called.
        Assert.Equal(10, c.Updates);
        Assert.Equal(0, host.Time.DeltaTime);
        // Ten frames of 0.02 seconds add up to 0.2 on the unscaled clock, while the scaled clock
        // stays at zero.
        Assert.Equal(0.2, host.Time.UnscaledTime, 5);
        Assert.Equal(0, host.Time.Time, 5);
    }

    [Fact]
    public void TimersMadeAndDroppedOnWorkerThreadsWhileTheLoopTicksAllFireOnceOnTheLoop()
    {
        var clock = new TestClock();
        var host = new EngineHost(clock);
        var provider = host.TimeProvider;
        // The test thread runs the frames itself, so its id is the one that timer callbacks must
        // report.
        var loop = Environment.CurrentManagedThreadId;
        // Several threads may touch these counters, so they are raised with `Interlocked`; a plain
        // increment could lose a count and fail the test for the wrong reason.
        int fired = 0, offLoop = 0, dropped = 0;
        const int workers = 4, perWorker = 3000;
        var made = Enumerable.Range(0, workers).Select(_ => Task.Run(() =>
        {
            for (var i = 0; i < perWorker; i++)
            {
                // As a reply handled on a worker starts the next wait: due a little later, fired by the loop.
                provider.CreateTimer(_ =>
                {
                    Interlocked.Increment(ref fired);
                    if (Environment.CurrentManagedThreadId != loop) Interlocked.Increment(ref offLoop);
                }, null, TimeSpan.FromMilliseconds(i % 50), Timeout.InfiniteTimeSpan);
                // Dropped long before it could come due, however long the worker is held up between the two calls.
                provider.CreateTimer(_ => Interlocked.Increment(ref dropped), null, TimeSpan.FromHours(1), Timeout.InfiniteTimeSpan).Dispose();
            }
        })).ToArray();
        while (!made.All(t => t.IsCompleted)) host.RunFrames(clock, 1, 0.001f);
        // The latest timer is due 49 ms after its creation, so these two seconds of clock time
        // cover those still waiting, yet stay far below the hour of the disposed ones.
        host.RunFrames(clock, 120, 1f / 60f);

        Assert.All(made, t => Assert.Null(t.Exception));

        // An exact count of 12000 catches both a lost timer and one that fired twice.
        Assert.Equal(workers * perWorker, fired);
        Assert.Equal(0, offLoop);
        Assert.Equal(0, dropped);
        Assert.Equal(0, provider.ActiveTimers);
    }

    [Fact]
    public void EveryUpdateFiresOncePerFrameAndStopsWhenDisposed()
    {
        var clock = new TestClock();
        var host = new EngineHost(clock);
        var frames = new List<long>();
        var sub = Observable.EveryUpdate(host.FrameProvider).Subscribe(_ => frames.Add(host.Time.FrameCount));
        host.RunFrames(clock, 3);
        sub.Dispose();
        host.RunFrames(clock, 2);
        // The frame count is already raised when the observable fires, so the first frame is seen
        // as 1.
        Assert.Equal(new long[] { 1, 2, 3 }, frames);
        // Frames 4 and 5 ran after the disposal; by then the subscription must also have left the
        // provider's list, not just gone silent.
        Assert.Equal(0, host.FrameProvider.RegisteredCount);
    }

    [Fact]
    public void OneShotTimerFiresOnTheFirstFrameAtOrPastItsDueTime()
    {
        var clock = new TestClock();
        var host = new EngineHost(clock);
        long firedAt = -1;
        var count = 0;
        Observable.Timer(TimeSpan.FromSeconds(0.1), host.TimeProvider).Subscribe(_ => { count++; firedAt = host.Time.FrameCount; });
        // The six frames after the due one show that the timer does not fire again.
        host.RunFrames(clock, 10, 0.025f);  // 0.025, 0.05, 0.075, 0.1 (frame 4)
        Assert.Equal(1, count);
        Assert.Equal(4, firedAt);
        Assert.Equal(0, host.TimeProvider.ActiveTimers);
    }

    [Fact]
    public void IntervalKeepsItsCadenceAcrossUnevenFrames()
    {
        var clock = new TestClock();
        var host = new EngineHost(clock);
        var fired = new List<double>();
        using var sub = Observable.Interval(TimeSpan.FromSeconds(1), host.TimeProvider).Subscribe(_ => fired.Add(Math.Round(host.Time.UnscaledTime, 3)));
        float[] deltas = { 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f };
        foreach (var d in deltas) host.RunFrames(clock, 1, d);
        // Due at 1, 2, 3: fires on the frames reaching 1.2, 2.1, 3.0.
        Assert.Equal(new[] { 1.2, 2.1, 3.0 }, fired);
    }

    [Fact]
    public void TimerCreatedInsideATimerCallbackWaitsForItsOwnDueTime()
    {
        var clock = new TestClock();
        var host = new EngineHost(clock);
        var log = new List<long>();
        Observable.Timer(TimeSpan.FromSeconds(0.5), host.TimeProvider).Subscribe(_ =>
        {
            log.Add(host.Time.FrameCount);
            Observable.Timer(TimeSpan.Zero, host.TimeProvider).Subscribe(_ => log.Add(host.Time.FrameCount));
        });
        // The outer timer is due on frame 10 (10 × 0.05), which leaves two more frames for the
        // inner one.
        host.RunFrames(clock, 12, 0.05f);
        Assert.Equal(2, log.Count);
        Assert.Equal(10, log[0]);
        // A timer with no delay may fire in the same frame or a later one; the test leaves both
        // open and demands only the order.
        Assert.True(log[1] >= log[0]);
    }

    [Fact]
    public void DispatcherRunsPostedWorkOnTheNextFrameOnlyOnce()
    {
        var clock = new TestClock();
        var host = new EngineHost(clock);
        var ran = 0;
        var threadIds = new List<int>();
        var t = new Thread(() => host.Dispatcher.Post(() => { ran++; threadIds.Add(Environment.CurrentManagedThreadId); }));
        t.Start();
        // Joining first guarantees that the work is queued before the check below, so a zero there
        // means waiting, not a thread that has yet to start.
        t.Join();
        Assert.Equal(0, ran);
        // The second frame would expose an item that stays in the queue after it has run.
        host.RunFrames(clock, 2);
        Assert.Equal(1, ran);
        Assert.Equal(Environment.CurrentManagedThreadId, threadIds[0]);
    }

    [Fact]
    public void WorkPostedDuringDrainWaitsForTheNextFrame()
    {
        var clock = new TestClock();
        var host = new EngineHost(clock);
        var frames = new List<long>();
        host.Dispatcher.Post(() =>
        {
            frames.Add(host.Time.FrameCount);
            host.Dispatcher.Post(() => frames.Add(host.Time.FrameCount));
        });
        host.RunFrames(clock, 3);
        // The inner post runs in frame 2, not 1, so work that keeps posting itself cannot hold a
        // single frame forever.
        Assert.Equal(new long[] { 1, 2 }, frames);
    }
}

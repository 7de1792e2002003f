/*
 * Checks tweens from creation to their end: easing, delay, loops, pausing, killing, completion
 * callbacks and reuse of slots. Each test makes a `Fixture`, starts tweens on its runner and lets
 * whole frames pass with `Seconds`; setters store the written value in a local, which is then
 * compared with the value worked out for that time. Tweens without an explicit ease run linearly,
 * so most expected values are simply elapsed time over duration. A `Tween` is a handle that may
 * outlive the tween it was given for, and several tests depend on that.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Time;
using Liyuan.Engine.Tweening;
using Xunit;

namespace Liyuan.Engine.Tests.Tweening;

public class TweenRunnerTests
{
    /// <summary>
    /// Each test gets its own clock, host and runner, so counts of active and pooled tweens start
    /// fresh.
    /// </summary>
    private sealed class Fixture
    {
        public readonly TestClock Clock = new();
        public readonly EngineHost Host;
        public readonly TweenRunner Tweens;

        public Fixture()
        {
            Host = new EngineHost(Clock);
            Tweens = TweenRunner.Install(Host);
            // One frame runs before the test creates anything, so the frames counted by `Seconds`
            // come after the host's first.
            Host.Frame();
        }

        /// <summary>Runs whole frames of <paramref name="dt"/> seconds covering <paramref name="s"/>.</summary>
        public void Seconds(float s, float dt = 0.05f) => Host.RunFrames(Clock, (int)MathF.Round(s / dt), dt);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 5f)]
    [InlineData(Ease.InQuad, 0.5f, 2.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 7.5f)]
    [InlineData(Ease.OutCubic, 0.5f, 8.75f)]
    [InlineData(Ease.Linear, 0.25f, 2.5f)]
    public void FloatTweenFollowsItsEasing(Ease ease, float at, float expected)
    {
        var f = new Fixture();
        // Starting at -1, which none of the expected values equals, shows that the setter really
        // ran.
        var value = -1f;
        f.Tweens.To(0f, 10f, 1f, v => value = v).SetEase(ease);
        f.Seconds(at);
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void CompletionRunsOnceWithTheExactEndValue()
    {
        var f = new Fixture();
        var value = 0f;
        var done = 0;
        var t = f.Tweens.To(0f, 3f, 0.5f, v => value = v).SetEase(Ease.OutElastic).OnComplete(() => done++);
        f.Seconds(0.45f);
        Assert.True(t.IsActive);
        f.Seconds(2f);
        // Compared without tolerance: the last write must be the end value itself, although the
        // elastic curve swings around it and the last frame may pass the duration.
        Assert.Equal(3f, value);
        Assert.Equal(1, done);
        Assert.False(t.IsActive);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void KillWithoutCompleteLeavesTheValueAndSkipsCompletion()
    {
        var f = new Fixture();
        var value = 0f;
        var done = 0;
        var t = f.Tweens.To(0f, 10f, 1f, v => value = v).OnComplete(() => done++);
        f.Seconds(0.5f);
        t.Kill();
        f.Seconds(1f);
        // The value stays at the 5 reached after half a second; killing writes neither the start
        // nor the end.
        Assert.Equal(5f, value, 3);
        Assert.Equal(0, done);
        // Asking for completion on a dead tween must not run the callback late.
        t.Kill(true); // already dead: nothing
        Assert.Equal(0, done);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndCompletesOnce()
    {
        var f = new Fixture();
        var value = 0f;
        var done = 0;
        var t = f.Tweens.To(0f, 10f, 1f, v => value = v).OnComplete(() => done++);
        f.Seconds(0.2f);
        t.Complete();
        // No frame has run since `Complete`, so the end value and the callback must both come from
        // the call itself.
        Assert.Equal(10f, value);
        Assert.Equal(1, done);
        f.Seconds(2f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void KillTweensOfFindsTargetsAndTransformsOnly()
    {
        var f = new Fixture();
        var a = new GameObject(f.Host.Scene, "a").Transform;
        var b = new GameObject(f.Host.Scene, "b").Transform;
        var owner = new object();
        var floats = 0f;
        f.Tweens.Move(a, new Vector3(10, 0, 0), 1f);
        f.Tweens.Scale(a, 2f, 1f);
        f.Tweens.Move(b, new Vector3(10, 0, 0), 1f);
        f.Tweens.To(0f, 1f, 1f, v => floats = v, owner);
        f.Tweens.To(0f, 1f, 1f, _ => { }).SetId(7);
        Assert.True(f.Tweens.IsTweening(a));
        // Both the move and the scale of `a` count, while the move of `b`, a different transform,
        // is left alone.
        Assert.Equal(2, f.Tweens.KillTweensOf(a));
        Assert.Equal(1, f.Tweens.KillTweensOf(owner, complete: true));
        // Killing with `complete` writes the end value at once, for tweens found by owner as well
        // as through a handle.
        Assert.Equal(1f, floats);
        Assert.Equal(1, f.Tweens.KillById(7));
        Assert.False(f.Tweens.IsTweening(a));
        f.Seconds(0.5f);
        Assert.Equal(Vector3.Zero, a.Position);
        Assert.Equal(5f, b.Position.X, 3);
        // Only the move of `b` is left: two tweens went by transform, one by owner and one by id.
        Assert.Equal(1, f.Tweens.ActiveCount);
    }

    [Fact]
    public void ScaledTweensStopWithTheGameUnscaledOnesGoOn()
    {
        var f = new Fixture();
        var scaled = 0f;
        var unscaled = 0f;
        f.Tweens.To(0f, 1f, 1f, v => scaled = v);
        f.Tweens.To(0f, 1f, 1f, v => unscaled = v).SetUnscaledTime();
        f.Seconds(0.25f);
        f.Host.SetPaused(true);
        f.Seconds(0.5f);
        Assert.Equal(0.25f, scaled, 3);
        // Pausing holds only the scaled tween; the other has run for 0.25 + 0.5 seconds.
        Assert.Equal(0.75f, unscaled, 3);
        f.Host.SetPaused(false);
        f.Host.Time.TimeScale = 0f;
        f.Seconds(0.25f);
        Assert.Equal(0.25f, scaled, 3);
        Assert.Equal(1f, unscaled);
        f.Host.Time.TimeScale = 2f;
        f.Seconds(0.25f);
        // At double speed a quarter second counts as half: 0.25 + 0.5 = 0.75. The time spent
        // paused or at scale zero is not made up.
        Assert.Equal(0.75f, scaled, 3);
    }

    [Fact]
    public void PausedTweenWaitsForResume()
    {
        var f = new Fixture();
        var value = 0f;
        var t = f.Tweens.To(0f, 1f, 1f, v => value = v);
        f.Seconds(0.25f);
        t.Pause();
        // A paused tween is not playing, but it keeps its progress and goes on from 0.25 after
        // `Resume`.
        Assert.False(t.IsPlaying);
        f.Seconds(1f);
        Assert.Equal(0.25f, value, 3);
        t.Resume();
        f.Seconds(0.5f);
        Assert.Equal(0.75f, value, 3);
    }

    [Fact]
    public void DelayHoldsTheStartAndTransformStartIsReadWhenItEnds()
    {
        var f = new Fixture();
        var tr = new GameObject(f.Host.Scene, "drop").Transform;
        var t = f.Tweens.MoveY(tr, 2f, 1f).SetDelay(0.5f);
        f.Seconds(0.25f);
        tr.Position = new Vector3(3, 1, 4); // moved while the tween waits
        f.Seconds(0.25f);
        // The delay has just run out, so the tween has not yet moved anything away from the
        // position set by hand.
        Assert.Equal(new Vector3(3, 1, 4), tr.Position);
        f.Seconds(0.5f);
        // The start is the Y of 1 read after the delay, so half way to 2 is 1.5; a start read at
        // creation would give 1.
        Assert.Equal(1.5f, tr.Position.Y, 3);
        // `MoveY` writes one axis only, so the X set during the wait survives.
        Assert.Equal(3f, tr.Position.X);
        f.Seconds(1f);
        Assert.Equal(new Vector3(3, 2, 4), tr.Position);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void YoyoLoopsGoThereAndBack()
    {
        var f = new Fixture();
        var value = -1f;
        var done = 0;
        f.Tweens.To(0f, 1f, 1f, v => value = v).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        f.Seconds(0.5f);
        Assert.Equal(0.5f, value, 3);
        f.Seconds(0.75f);
        Assert.Equal(0.75f, value, 3); // 1.25 s: a quarter of the way back
        f.Seconds(0.5f);
        Assert.Equal(0.25f, value, 3);
        f.Seconds(1f);
        // Two yoyo loops are one trip there and back, so the tween ends at its start value and
        // completes once, not once per loop.
        Assert.Equal(0f, value);
        Assert.Equal(1, done);
    }

    [Fact]
    public void RestartLoopsJumpBackAndEndAtTheTarget()
    {
        var f = new Fixture();
        var value = -1f;
        var done = 0;
        f.Tweens.To(0f, 1f, 1f, v => value = v).SetLoops(3).OnComplete(() => done++);
        f.Seconds(2.25f);
        // After 2.25 seconds two loops are over and the third is a quarter done, measured again
        // from the start value.
        Assert.Equal(0.25f, value, 3);
        f.Seconds(1f);
        // The last loop does not jump back: the value rests at the target.
        Assert.Equal(1f, value);
        Assert.Equal(1, done);
    }

    [Fact]
    public void EndlessLoopsNeverCompleteUntilKilled()
    {
        var f = new Fixture();
        var value = -1f;
        var done = 0;
        var t = f.Tweens.To(0f, 1f, 0.5f, v => value = v).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done++);
        f.Seconds(20.25f);
        Assert.True(t.IsActive);
        // 20.25 seconds are 40.5 loops; an even number is complete, so the value is half way up
        // again. Two decimals leave room for the error summed over 405 frames.
        Assert.Equal(0.5f, value, 2);
        Assert.Equal(0, done);
        t.Kill();
        Assert.False(t.IsActive);
    }

    [Fact]
    public void StaleHandleCannotTouchTheTweenThatReusedItsSlot()
    {
        var f = new Fixture();
        var first = f.Tweens.To(0f, 1f, 0.1f, _ => { });
        f.Seconds(0.5f);
        Assert.False(first.IsActive);
        var value = 0f;
        var second = f.Tweens.To(0f, 1f, 1f, v => value = v);
        Assert.Equal(1, f.Tweens.PooledCount); // the slot came back
        // The old handle must be told apart from the new one. If these calls reached the second
        // tween, it would complete at once, stand still or follow another curve, and the checks
        // below would fail.
        first.Kill(true);
        first.Pause();
        first.SetEase(Ease.InBack);
        f.Seconds(0.5f);
        Assert.True(second.IsActive);
        Assert.Equal(0.5f, value, 3);
        Assert.NotEqual(first, second);
        // A default handle belongs to no runner, and calling it must do nothing rather than throw.
        default(Tween).Kill();
        Assert.False(default(Tween).IsActive);
    }

    [Fact]
    public void TweenKilledAndReplacedWithinOneFrameRunsOnce()
    {
        var f = new Fixture();
        var calls = 0;
        var t = f.Tweens.To(0f, 1f, 1f, _ => { });
        t.Kill();
        f.Tweens.To(0f, 1f, 1f, _ => calls++); // may take the same slot once it is free
        f.Seconds(0.05f);
        // A slot freed and taken again within the frame could be listed twice and then updated
        // twice; one call per frame rules that out.
        Assert.Equal(1, calls);
        f.Seconds(0.05f);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void CompletionMayStartTheNextTween()
    {
        var f = new Fixture();
        var tr = new GameObject(f.Host.Scene, "n").Transform;
        f.Tweens.LocalMove(tr, new Vector3(0, 2, 0), 0.5f)
            .OnComplete(() => f.Tweens.Scale(tr, 0f, 0.5f));
        f.Seconds(0.75f);
        Assert.Equal(new Vector3(0, 2, 0), tr.LocalPosition);
        // The scale starts at 1 when the move ends and shrinks by 0.1 per frame, so it is about
        // 0.5 here. The range also accepts a start one frame later.
        Assert.InRange(tr.LocalScale.X, 0.4f, 0.7f);
        f.Seconds(1f);
        Assert.Equal(Vector3.Zero, tr.LocalScale);
    }

    [Fact]
    public void RelativeRotationAndColourTweens()
    {
        var f = new Fixture();
        var tr = new GameObject(f.Host.Scene, "r").Transform;
        tr.Position = new Vector3(1, 1, 1);
        // A relative target is added to the start: from 1 by 2 to 3, so the middle is 2. Taken as
        // absolute it would be 1.5.
        f.Tweens.MoveY(tr, 2f, 1f).SetRelative();
        f.Tweens.Rotate(tr, new Vector3(0, 90, 0), 1f);
        var colour = Color.Black;
        f.Tweens.To(Color.Black, Color.White, 1f, c => colour = c);
        var ui = Vector2.Zero;
        f.Tweens.To(new Vector2(0, 0), new Vector2(100, -50), 1f, v => ui = v);
        f.Seconds(0.5f);
        Assert.Equal(2f, tr.Position.Y, 3);
        Assert.Equal(45f, tr.EulerAngles.Y, 1);
        Assert.Equal(0.5f, colour.R, 3);
        Assert.True(Vector2.Distance(new Vector2(50, -25), ui) < 1e-3f, ui.ToString());
        f.Seconds(0.5f);
        Assert.Equal(3f, tr.Position.Y, 3);
        Assert.Equal(90f, tr.EulerAngles.Y, 1);
    }

    [Fact]
    public void TweenOfADestroyedObjectIsDropped()
    {
        var f = new Fixture();
        var go = new GameObject(f.Host.Scene, "gone");
        var done = 0;
        var t = f.Tweens.Move(go.Transform, Vector3.One, 1f).OnComplete(() => done++);
        // The object is destroyed before the tween's first frame; the tween must then end without
        // running its completion.
        f.Host.Scene.Destroy(go, immediate: true);
        f.Seconds(2f);
        Assert.False(t.IsActive);
        Assert.Equal(0, done);
    }

    [Fact]
    public void DelayedCallAndZeroDurationComplete()
    {
        var f = new Fixture();
        var calls = new List<string>();
        f.Tweens.DelayedCall(0.3f, () => calls.Add("late"));
        var value = 0f;
        f.Tweens.To(0f, 1f, 0f, v => value = v).OnComplete(() => calls.Add("zero"));
        f.Seconds(0.05f);
        // A tween of zero duration still writes its end value and completes on its first frame,
        // ahead of the longer delay created before it.
        Assert.Equal(["zero"], calls);
        Assert.Equal(1f, value);
        f.Seconds(0.5f);
        Assert.Equal(["zero", "late"], calls);
    }

    [Fact]
    public void ThrowingSetterKillsOnlyItsOwnTween()
    {
        var f = new Fixture();
        var value = 0f;
        var bad = f.Tweens.To(0f, 1f, 1f, _ => throw new InvalidOperationException("bad setter"));
        f.Tweens.To(0f, 1f, 1f, v => value = v);
        // The exception must not leave the frame either, or it would end the test here.
        f.Seconds(0.5f);
        Assert.False(bad.IsActive);
        Assert.Equal(0.5f, value, 3);
    }

    [Fact]
    public void OnUpdateRunsAfterEveryWriteIncludingTheLast()
    {
        var f = new Fixture();
        var progress = 0f;
        var seen = new List<float>();
        f.Tweens.To(0f, 1f, 0.2f, v => progress = v).OnUpdate(() => seen.Add(progress));
        f.Seconds(0.5f);
        // The callback reads what the setter stored, so 0.25 as the first entry proves that the
        // write comes first. Four frames cover 0.2 seconds, and the six after them add nothing.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], seen.Select(v => MathF.Round(v, 3)));
    }
}

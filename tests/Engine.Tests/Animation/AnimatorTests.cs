/*
 * Checks the Animator's transitions, triggers, playback time, events and clips against a test
 * clock, so each frame has an exact length. Every test builds its own Fixture, a host with one
 * model and a small graph of idle, run, Attack, hit and death, so nothing carries over between
 * tests. Time moves either through Frames, which runs whole host frames, or through Animator.Tick,
 * which advances the one animator directly. The expected values follow from state lengths and
 * frame counts, so changing a length in the Fixture shifts the numbers in many tests.
 */
using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Time;
using Xunit;

namespace Liyuan.Engine.Tests.Animation;

public class AnimatorTests
{
    private sealed class Fixture
    {
        public readonly TestClock Clock = new();
        public readonly EngineHost Host;
        public readonly Animator Animator;
        /// <summary>
        /// Counts how often Attack ran to its end; a play that is cut short does not add to it.
        /// </summary>
        public int AttackCompletions;

        public Fixture()
        {
            Host = new EngineHost(Clock);
            Host.Frame();
            Animator = new GameObject(Host.Scene, "model").AddComponent<Animator>();
            var a = Animator;
            // The first state added is the one the animator starts in, so idle has to stay first.
            a.AddState("idle", 1f, loop: true);
            a.AddState("run", 0.8f, loop: true);
            // At the default 60 frames a second, Attack lasts 30 frames, hit 18, run 48 per loop
            // and death 60.
            a.AddState("Attack", 0.5f).OnComplete = () => AttackCompletions++;
            a.AddState("hit", 0.3f);
            a.AddState("death", 1f);
            a.AddTransition("idle", "run").WhenTrue("isMove");
            a.AddTransition("run", "idle").WhenFalse("isMove");
            a.AddAnyStateTransition("death").WhenTrue("isDeath");
            // AllowSelf lets the trigger restart an Attack that is already playing. The isDeath
            // condition blocks the transition for a dead model, which also leaves the trigger set.
            a.AddAnyStateTransition("Attack").WhenTrigger("Attack").WhenFalse("isDeath").AllowSelf();
            // Exit time is a fraction of the state's length, so 1 means the end. Death has no such
            // transition and therefore holds its last pose.
            a.AddTransition("Attack", "idle").AfterExitTime(1f);
            a.AddTransition("hit", "idle").AfterExitTime(1f);
        }

        public void Frames(int n, float dt = 1f / 60f) => Host.RunFrames(Clock, n, dt);
    }

    [Fact]
    public void FirstStateIsTheDefaultAndBoolsSwitchStates()
    {
        var f = new Fixture();
        Assert.Equal("idle", f.Animator.CurrentStateName);
        f.Frames(5);
        Assert.Equal("idle", f.Animator.CurrentStateName);
        f.Animator.SetBool("isMove", true);
        f.Frames(1);
        Assert.Equal("run", f.Animator.CurrentStateName);
        // A bool is not used up by the transition it causes, so run goes on until isMove is
        // cleared.
        f.Frames(30);
        Assert.Equal("run", f.Animator.CurrentStateName);
        f.Animator.SetBool("isMove", false);
        f.Frames(1);
        Assert.Equal("idle", f.Animator.CurrentStateName);
        Assert.True(f.Animator.CurrentStateInfo.IsName("idle"));
    }

    [Fact]
    public void TriggerIsConsumedByOneTransition()
    {
        var f = new Fixture();
        f.Animator.SetTrigger("Attack");
        f.Animator.SetTrigger("Attack"); // set twice before a tick: still one attack
        Assert.True(f.Animator.IsTriggerSet("Attack"));
        f.Frames(1);
        Assert.Equal("Attack", f.Animator.CurrentStateName);
        Assert.False(f.Animator.IsTriggerSet("Attack"));
        // 40 frames are 0.67 s, enough for the 0.5 s attack to end and fall back to idle.
        f.Frames(40);
        Assert.Equal("idle", f.Animator.CurrentStateName);
        Assert.Equal(1, f.AttackCompletions);
        // A trigger that had survived the first transition would start a second attack in these
        // frames.
        f.Frames(60);
        Assert.Equal("idle", f.Animator.CurrentStateName);
    }

    [Fact]
    public void TriggerRestartsAnAttackAlreadyPlaying()
    {
        var f = new Fixture();
        f.Animator.SetTrigger("Attack");
        f.Frames(15);
        var before = f.Animator.NormalizedTime;
        // 15 frames are 0.25 s, half of the attack; 0.4 leaves room for the frame in which the
        // transition happens.
        Assert.True(before > 0.4f);
        f.Animator.SetTrigger("Attack");
        f.Frames(1);
        Assert.Equal("Attack", f.Animator.CurrentStateName);
        // One frame is about 0.03 of the attack, so a value under 0.1 can only come from a
        // restart.
        Assert.True(f.Animator.NormalizedTime < 0.1f);
        f.Frames(40);
        Assert.Equal(1, f.AttackCompletions); // the first play was cut short, only the second ended
    }

    [Fact]
    public void DeathWinsFromAnyStateAndEndsOnce()
    {
        var f = new Fixture();
        var deaths = 0;
        f.Animator.StateCompleted += s => { if (s == "death") deaths++; };
        f.Animator.SetBool("isMove", true);
        f.Frames(2);
        f.Animator.SetBool("isDeath", true);
        f.Animator.SetTrigger("Attack");
        f.Frames(1);
        Assert.Equal("death", f.Animator.CurrentStateName);
        // 200 frames are 3.3 s, far past the 1 s state: the time must stop at 1 and completion
        // must not repeat while the model stays in death.
        f.Frames(200);
        Assert.Equal("death", f.Animator.CurrentStateName);
        Assert.True(f.Animator.IsTriggerSet("Attack")); // left for whoever revives the model to clear
        Assert.Equal(1f, f.Animator.NormalizedTime);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void CompletionRunsOncePerNonLoopingPlay()
    {
        var f = new Fixture();
        f.Animator.AddTransition("death", "idle").WhenFalse("isDeath"); // lets the test leave death
        f.Animator.Play("hit");
        f.Frames(60);
        Assert.Equal("idle", f.Animator.CurrentStateName);
        Assert.True(f.Animator.Play("Attack"));
        f.Frames(60);
        // Starting halfway leaves 0.25 s to play, and reaching the end from there still counts as
        // a completion.
        Assert.True(f.Animator.Play("Attack", 0.5f));
        f.Frames(60);
        Assert.Equal(2, f.AttackCompletions);
        // An unknown name returns false and leaves the current state as it was.
        Assert.False(f.Animator.Play("nope"));
        Assert.Equal("idle", f.Animator.CurrentStateName);
    }

    /// <summary>
    /// The steps range from many frames between two events to a few frames that each pass one or
    /// more, and neither may lose, repeat or reorder an event.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.3f)]
    [InlineData(1f / 3f)]
    public void EventsOfANonLoopingStateFireOnceInOrder(float dt)
    {
        var f = new Fixture();
        var fired = new List<string>();
        f.Animator.AddState("combo", 1f)
            .AddEvent(0f, "start")
            .AddEvent(0.25f, "a")
            .AddEvent(0.5f, "b", () => fired.Add("callback b"))
            .AddEvent(0.75f, "c")
            .AddEvent(1f, "end");
        f.Animator.EventRaised += fired.Add;
        f.Animator.Play("combo");
        // Runs at least 1.2 s so that the event at the very end is reached; with a step of 1/3 s,
        // 3.6 is rounded up to 4 frames.
        f.Frames((int)MathF.Ceiling(1.2f / dt), dt);
        // An event's own callback runs before the EventRaised handlers, so "callback b" precedes
        // "b".
        Assert.Equal(["start", "a", "callback b", "b", "c", "end"], fired);
    }

    [Fact]
    public void OneHugeStepStillFiresEveryEventOnce()
    {
        var f = new Fixture();
        var fired = new List<string>();
        f.Animator.AddState("combo", 1f).AddEvent(0.25f, "a").AddEvent(0.75f, "b");
        f.Animator.EventRaised += fired.Add;
        f.Animator.Play("combo");
        f.Animator.Tick(50f);
        // The first step already ended the state, so a second one must add nothing.
        f.Animator.Tick(50f);
        Assert.Equal(["a", "b"], fired);
    }

    [Fact]
    public void LoopingEventsFireOncePerCycle()
    {
        var f = new Fixture();
        var count = 0;
        f.Animator.GetState("run")!.AddEvent(0.5f, "step", () => count++);
        // Without isMove the run-to-idle transition would end the state before its middle.
        f.Animator.SetBool("isMove", true);
        f.Animator.Play("run");
        // The middle is passed at 0.4, 1.2 and 2.0 s.
        f.Frames(144); // 2.4 s of a 0.8 s loop: three crossings of its middle
        Assert.Equal(3, count);
        // A looping state's normalized time is not wrapped: three full cycles read as 3.
        Assert.Equal(3f, f.Animator.NormalizedTime, 1);
    }

    [Fact]
    public void LoopFasterThanTheFrameFiresAtMostOncePerFrame()
    {
        var f = new Fixture();
        var count = 0;
        f.Animator.AddState("spin", 0.1f, loop: true).AddEvent(0.5f, "tick", () => count++);
        f.Animator.Play("spin");
        // Each 0.25 s frame covers two and a half loops of 0.1 s and passes the middle more than
        // once, yet only one event per frame is expected.
        f.Frames(4, 0.25f);
        Assert.Equal(4, count);
    }

    [Fact]
    public void NegativeSpeedParameterPlaysBackwardsFromTheEnd()
    {
        var f = new Fixture();
        var fired = new List<string>();
        var s = f.Animator.AddState("Action", 1f).WithSpeedParameter("Speed").AddEvent(0.2f, "late").AddEvent(0.8f, "early");
        s.OnComplete = () => fired.Add("done");
        f.Animator.EventRaised += fired.Add;
        f.Animator.SetFloat("Speed", -1f);
        f.Animator.SetBool("Action", true);
        // Playback starts at the end because the parameter makes time run down; 30 frames later it
        // is near 0.5.
        f.Animator.Play("Action", 1f);
        f.Frames(30);
        Assert.InRange(f.Animator.NormalizedTime, 0.45f, 0.55f);
        f.Frames(40);
        Assert.Equal(0f, f.Animator.NormalizedTime);
        // Backwards, the event at 0.8 comes before the one at 0.2, and completion belongs to
        // reaching 0.
        Assert.Equal(["early", "late", "done"], fired);
        Assert.Equal("Action", s.Name);
        Assert.Equal("Speed", s.SpeedParameter);
    }

    /// <summary>
    /// 16 frames are 0.27 s: at double speed that plays 0.53 s and ends the 0.5 s attack, at normal
    /// speed it does not. At speed 0 even 600 frames bring no completion.
    /// </summary>
    [Theory]
    [InlineData(2f, 16, true)]
    [InlineData(1f, 16, false)]
    [InlineData(0f, 600, false)]
    public void SpeedScalesPlayback(float speed, int frames, bool expectDone)
    {
        var f = new Fixture();
        f.Animator.Speed = speed;
        f.Animator.Play("Attack");
        f.Frames(frames);
        Assert.Equal(expectDone ? 1 : 0, f.AttackCompletions);
    }

    [Fact]
    public void PausedGameFreezesAnimatorsUnlessTheyRunOnUnscaledTime()
    {
        var f = new Fixture();
        var ui = new GameObject(f.Host.Scene, "ui").AddComponent<Animator>();
        ui.UseUnscaledTime = true;
        ui.AddState("show", 0.5f);
        f.Animator.Play("Attack");
        f.Host.SetPaused(true);
        // One second passes for unscaled time only, so the 0.5 s "show" ends while Attack has not
        // moved.
        f.Frames(60);
        Assert.Equal(0f, f.Animator.NormalizedTime);
        Assert.Equal(1f, ui.NormalizedTime);
        f.Host.SetPaused(false);
        f.Frames(60);
        Assert.Equal(1, f.AttackCompletions);
    }

    [Fact]
    public void EventHandlerThatPlaysAnotherStateStopsTheRest()
    {
        var f = new Fixture();
        var fired = new List<string>();
        f.Animator.AddState("combo", 1f).AddEvent(0.25f, "a", () => f.Animator.Play("hit")).AddEvent(0.5f, "b");
        f.Animator.EventRaised += fired.Add;
        f.Animator.Play("combo");
        // The step passes both 0.25 and 0.5, but the callback at 0.25 switches to hit, so "b" must
        // be dropped. "a" itself is still raised after its callback.
        f.Animator.Tick(0.9f);
        Assert.Equal(["a"], fired);
        Assert.Equal("hit", f.Animator.CurrentStateName);
    }

    [Fact]
    public void StateClipPosesAndIsResetWhenTheStateEnds()
    {
        var f = new Fixture();
        var body = new GameObject("body", f.Animator.Transform).Transform;
        body.LocalPosition = new Vector3(0, 1, 0);
        // Starts at a value the curve from 1 to 0 never gives, so the checks below prove that the
        // clip wrote it.
        var fade = -1f;
        // The sine is an offset from the body's own position: 1 + 0.2 at a quarter of the loop, 1
        // - 0.2 at three quarters.
        var bob = new ProceduralClip()
            .Position(body, ClipCurves.Along(Vector3.UnitY, ClipCurves.Sine(0.2f)))
            .Value(v => fade = v, ClipCurves.Linear(1f, 0f), restValue: 1f);
        f.Animator.GetState("run")!.Clip = bob;
        f.Animator.SetBool("isMove", true);
        f.Animator.Play("run", 0.25f);
        Assert.Equal(1.2f, body.LocalPosition.Y, 4); // sampled at once, a quarter into the sine
        Assert.Equal(0.75f, fade, 4);
        f.Animator.Tick(0.4f); // half of the 0.8 s loop later
        Assert.Equal(0.8f, body.LocalPosition.Y, 3);
        f.Animator.SetBool("isMove", false);
        f.Animator.Tick(0.01f);
        Assert.Equal("idle", f.Animator.CurrentStateName);
        // Leaving run puts the body back where it was before the clip and sets fade to its
        // restValue, not to the last sampled values.
        Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition);
        Assert.Equal(1f, fade);
    }
}

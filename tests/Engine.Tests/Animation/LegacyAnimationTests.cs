/*
 * Checks how a LegacyAnimation component poses a transform from named clips, using a test clock so
 * that playback time is exact. Build makes a host, a panel object and two clips: "open" scales the
 * panel from 0 to 1 over half a second, and "pulse" rotates it in a loop. The tests then sample or
 * play a clip, step frames through the host, and read the panel's scale or the playing state. Time
 * moves only when RunFrames is called, at 60 frames a second.
 */
using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Time;
using Xunit;

namespace Liyuan.Engine.Tests.Animation;

public class LegacyAnimationTests
{
    private static (EngineHost Host, TestClock Clock, LegacyAnimation Anim, Transform Panel) Build()
    {
        var clock = new TestClock();
        var host = new EngineHost(clock);
        host.Frame();
        var go = new GameObject(host.Scene, "panel");
        var panel = go.Transform;
        var anim = go.AddComponent<LegacyAnimation>();
        // The curve's input is the fraction of the clip played, not seconds: sampling "open" at
        // 0.25 s of 0.5 s gives a scale of 0.5.
        var pop = new ProceduralClip().Scale(panel, ClipCurves.Along(Vector3.One, ClipCurves.Linear(0f, 1f)));
        anim.AddClip("open", 0.5f, clip: pop);
        anim.AddClip("pulse", 1f, loop: true, clip: new ProceduralClip().Rotation(panel, ClipCurves.Along(Vector3.UnitZ, ClipCurves.Sine(10f))));
        return (host, clock, anim, panel);
    }

    [Fact]
    public void SampleAtZeroPosesTheFirstFrameWithoutPlaying()
    {
        var (host, clock, anim, panel) = Build();
        Assert.True(anim.Sample("open", 0f));
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        Assert.False(anim.IsPlaying);
        // 30 frames are 0.5 s, the whole length of "open", so an unchanged scale shows that Sample
        // did not start playback.
        host.RunFrames(clock, 30);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        Assert.True(anim.Sample("open", 0.25f));
        Assert.Equal(0.5f, panel.LocalScale.X, 4);
        Assert.False(anim.Sample("missing", 0f));
    }

    [Fact]
    public void PlayRunsToTheEndOnceAndStops()
    {
        var (host, clock, anim, panel) = Build();
        var completed = new List<string>();
        anim.Completed += completed.Add;
        // With no name given, Play picks "open", which Build added before "pulse".
        Assert.True(anim.Play());
        Assert.Equal("open", anim.CurrentClip);
        Assert.True(anim.IsPlayingClip("open"));
        // 15 frames are 0.25 s, half the clip; the range leaves room for a frame more or less.
        host.RunFrames(clock, 15);
        Assert.True(anim.IsPlaying);
        Assert.InRange(panel.LocalScale.X, 0.4f, 0.6f);
        host.RunFrames(clock, 30);
        Assert.False(anim.IsPlaying);
        Assert.Equal(Vector3.One, panel.LocalScale);
        Assert.Equal(["open"], completed);
    }

    [Fact]
    public void LoopingClipPlaysUntilStopped()
    {
        var (host, clock, anim, _) = Build();
        var beats = 0;
        anim.GetClip("pulse")!.AddEvent(0f, "beat", () => beats++);
        anim.Play("pulse");
        host.RunFrames(clock, 150); // 2.5 s
        Assert.True(anim.IsPlayingClip("pulse"));
        Assert.Equal(3, beats); // at 0, 1 and 2 seconds
        anim.Stop();
        // One more second would pass the 3 s mark, where another beat would fall if the loop were
        // still running.
        host.RunFrames(clock, 60);
        Assert.False(anim.IsPlaying);
        Assert.Equal(3, beats);
        Assert.False(anim.Play("nope"));
    }

    [Fact]
    public void PlayAutomaticallyStartsOnActivation()
    {
        var (host, clock, anim, panel) = Build();
        anim.PlayAutomatically = true;
        anim.GameObject.SetActive(false);
        // Leaves the scale at 1, so the zero seen after activation proves that autoplay poses the
        // first frame at once, before any frame runs.
        anim.Sample("open", 0.5f);
        anim.GameObject.SetActive(true);
        Assert.True(anim.IsPlayingClip("open"));
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        host.RunFrames(clock, 40);
        Assert.Equal(Vector3.One, panel.LocalScale);
    }
}

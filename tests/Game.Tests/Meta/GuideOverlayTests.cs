/*
 * Checks the guide window in its two forms: a mask with an open rectangle over a control, and a
 * dialogue read line by line. The highlight tests get a ready scene from Highlight and then
 * compare rectangles, clicks and pointer timing. The dialogue tests set the forced guide to step 6
 * and call its check point, so the window is opened by the tasks and its end is seen in both the
 * task chain and the forced guide. Frames or seconds have to run between an action and its check
 * wherever layout, opening or a delay is involved.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.Tests.World;

namespace Liyuan.Game.Tests.Meta;

public sealed class GuideOverlayTests
{
    // A plain button on the main screen's layer, away from everything else, as the highlighted control.
    private static (WorldGame W, UI_Main Main, UIButton Target, UI_Guide Guide) Highlight(int animation, bool hasMask)
    {
        var (w, main) = MetaScreens.Boot();
        var f = w.Game.Context.UIFactory;
        var target = f.CreateButton(main.GetComponent<UIRect>()!, "Target", "目标", new Vector2(120, 60));
        target.UIRect.Place(UIAnchor.Center, new Vector2(0, 120), new Vector2(120, 60));
        w.Game.Frames(1);
        // The target is set while the window opens, so it comes up already as a highlight and not
        // as a dialogue.
        var guide = w.Open<UI_Guide>(g => g.SetUnMaskTarget(target.UIRect, animation, hasMask));
        w.Game.Frames(1);
        // The world is handed over undisposed; each caller takes it into a using of its own.
        return (w, main, target, guide);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheOpenRectangleIsFittedToTheTargetAndTheMaskIsDarkOnlyWhenAsked(bool hasMask)
    {
        var (w, _, target, guide) = Highlight(1, hasMask);
        using var _w = w;
        Assert.True(guide.IsHighlighting);
        Assert.False(guide.dialogueRoot.GameObject.ActiveSelf);
        var t = target.UIRect.ScreenRect;
        var hole = guide.mask.Hole;
        var pad = guide.mask.Padding;
        // The hole is the target grown by the padding on all four sides. With a padding of 4, a
        // target of 120 by 60 on screen gives a hole of 128 by 68 that begins 4 further left and 4
        // higher.
        Assert.Equal(t.X - pad, hole.X, 2);
        Assert.Equal(t.Y - pad, hole.Y, 2);
        Assert.Equal(t.Width + 2 * pad, hole.Width, 2);
        Assert.Equal(t.Height + 2 * pad, hole.Height, 2);
        // The rectangle's own button lies exactly over the hole.
        var b = guide.unmaskButton.UIRect.ScreenRect;
        Assert.Equal(hole.X, b.X, 1);
        Assert.Equal(hole.Width, b.Width, 1);
        Assert.Equal(hole.Height, b.Height, 1);
        Assert.Equal(hasMask ? guide.maskColor.A : guide.noMaskColor.A, guide.mask.Color.A, 3);
        // The line above ties the mask to the window's own colours; this one pins the colours
        // themselves, so a dark colour edited to near clear would fail.
        Assert.True(hasMask ? guide.mask.Color.A > 0.3f : guide.mask.Color.A == 0f);
    }

    [Fact]
    public void TapsInTheRectangleReachTheControlBelowAndTapsOutsideReachNothing()
    {
        var (w, main, target, guide) = Highlight(1, false);
        using var _w = w;
        var callbacks = 0;
        guide.SetUnMaskCallBack(() => callbacks++);
        w.Click(target.UIRect);
        Assert.Equal(1, target.ClickCount);
        // Setting a callback does not make the rectangle take taps. That needs
        // SetUnMaskRaytarget(true), as in the next test.
        Assert.Equal(0, callbacks);
        // Outside the rectangle even a clear mask catches the tap: the bag button stays untouched.
        var bagClicks = main.openBagButton.ClickCount;
        w.Click(main.openBagButton.UIRect);
        Assert.Equal(bagClicks, main.openBagButton.ClickCount);
        Assert.True(guide.isOpening);
    }

    [Fact]
    public void WhenAskedTheRectangleTakesTheTapItselfAndRunsItsCallbackOnce()
    {
        var (w, _, target, guide) = Highlight(1, true);
        using var _w = w;
        var callbacks = 0;
        guide.SetUnMaskRaytarget(true);
        guide.SetUnMaskCallBack(() => callbacks++);
        w.Click(target.UIRect);
        // The second tap runs nothing, as the callback is spent, and it does not fall through to
        // the control either.
        w.Click(target.UIRect);
        Assert.Equal(0, target.ClickCount);
        Assert.Equal(1, callbacks);
    }

    [Theory]
    [InlineData(1, UI_Guide.Guide_1)]
    [InlineData(2, UI_Guide.Guide_2)]
    [InlineData(3, UI_Guide.Guide_2)]
    [InlineData(0, "")]
    public void ThePointerShowsHalfASecondLaterWithTheAnimationAskedAndNotAtAllForZero(int animation, string clip)
    {
        var (w, _, target, guide) = Highlight(animation, true);
        using var _w = w;
        // The waits straddle the half second: still hidden after 0.4, shown after 0.6.
        w.Game.Seconds(0.4);
        Assert.False(guide.PointerShown);
        w.Game.Seconds(0.2);
        Assert.Equal(animation > 0, guide.PointerShown);
        Assert.Equal(clip, guide.pointerAnimation);
        // Animation 0 has no pointer, so there is no arrow or position to compare.
        if (animation <= 0) return;
        // The arrow belongs to animation 1 alone; 2 and 3 share the other clip and leave it off.
        Assert.Equal(animation == 1, guide.pointerArrow.GameObject.ActiveSelf);
        // The pointer sits on the rectangle.
        var p = guide.pointerRoot.ScreenRect;
        var t = target.UIRect.ScreenRect;
        Assert.Equal(t.X + t.Width / 2, p.X + p.Width / 2, 1);
        Assert.Equal(t.Y + t.Height / 2, p.Y + p.Height / 2, 1);
        // A new highlight restarts the delay.
        guide.SetUnMaskTarget(target.UIRect, animation, true);
        // Read without running a frame: a new highlight hides the pointer at once, even for the
        // same target and animation.
        Assert.False(guide.PointerShown);
    }

    /// <summary>
    /// The ways a player can leave a dialogue. They must all have the same effect on the chain and
    /// the forced guide.
    /// </summary>
    public enum Ending { NextThroughEveryLine, SkipAtOnce, SkipAfterOneLine }

    [Theory]
    [InlineData(Ending.NextThroughEveryLine)]
    [InlineData(Ending.SkipAtOnce)]
    [InlineData(Ending.SkipAfterOneLine)]
    public void ADialogueStepShowsItsLinesAndItsEndAdvancesTheChainAndTheForcedGuideOnce(Ending ending)
    {
        var (w, main) = MetaScreens.Boot();
        using var _w = w;
        var tasks = w.Tasks();
        // Runs past the forced guide's own check about one second after start, so that it cannot
        // act on the index written by hand below.
        w.Game.Seconds(1.5);
        // Step 6 of the fixture is the dialogue "d1": three lines, the middle one empty, spoken by 0, 1, 0.
        tasks.TaskData.forcedGuideIndex = 6;
        var chain = tasks.GuideTaskIndex;
        // Writing the index into the data runs nothing by itself; this call is what makes step 6
        // open its dialogue.
        tasks.ForcedGuideCheckPoint();
        w.Game.Frames(3);
        var guide = w.UI().GetWindows<UI_Guide>()!;
        Assert.True(guide.isOpening);
        Assert.False(guide.IsHighlighting);
        Assert.Equal(["第一句", "", "第三句"], guide.guideDialogueStrings);
        Assert.Equal("第一句", guide.dialogueText.Text);
        // The speaker index picks which of the two figures is on, and the other is switched off.
        Assert.Equal((true, false), (guide.speakers[0].ActiveSelf, guide.speakers[1].ActiveSelf));
        switch (ending)
        {
            case Ending.NextThroughEveryLine:
                w.Click(guide.nextButton.UIRect);
                // An empty line still counts as a line: it has its own speaker and needs its own
                // press.
                Assert.Equal("", guide.dialogueText.Text);
                Assert.Equal((false, true), (guide.speakers[0].ActiveSelf, guide.speakers[1].ActiveSelf));
                // Space reads on as the button does.
                w.Press(Liyuan.Engine.Input.Key.Space);
                Assert.Equal("第三句", guide.dialogueText.Text);
                // Reaching the last line is not yet the end. Nothing advances until it has been
                // read on from.
                Assert.Equal((tasks.GuideTaskIndex, tasks.ForcedGuideIndex), (chain, 6));
                w.Click(guide.nextButton.UIRect);
                break;
            case Ending.SkipAtOnce:
                w.Click(guide.skipButton.UIRect);
                break;
            default:
                w.Click(guide.nextButton.UIRect);
                w.Click(guide.skipButton.UIRect);
                break;
        }
        // One step for each of the two counters, however the dialogue ended. An end handled twice
        // would show here as chain + 2 or 8.
        Assert.Equal(chain + 1, tasks.GuideTaskIndex);
        Assert.Equal(7, tasks.ForcedGuideIndex);
        // Step 7 (equip) is due at once: the event bus has the main screen point at the bag, with the dark mask.
        w.Game.Frames(2);
        Assert.True(guide.isOpening);
        Assert.True(guide.IsHighlighting);
        Assert.Same(main.openBagButton.UIRect, guide.Target);
        Assert.Equal(guide.maskColor.A, guide.mask.Color.A, 3);
        // Presses after the end change nothing.
        guide.NextDialogue();
        guide.SkipDialogue();
        Assert.Equal((chain + 1, 7), (tasks.GuideTaskIndex, tasks.ForcedGuideIndex));
    }

    [Fact]
    public void AOneLineDialogueEndsOnTheFirstNext()
    {
        var dialogue = """[{"id":"d1","dialogueContent":"只有一句","dialogueDirection":"1","dialogueImage":"npc"}]""";
        var (w, _) = MetaScreens.Boot(new() { ["GuideDialogueConfig"] = dialogue });
        using var _w = w;
        var tasks = w.Tasks();
        w.Game.Seconds(1.5);
        tasks.TaskData.forcedGuideIndex = 6;
        tasks.ForcedGuideCheckPoint();
        w.Game.Frames(3);
        var guide = w.UI().GetWindows<UI_Guide>()!;
        // Direction "1" picks the second figure from the very first line.
        Assert.True(guide.speakers[1].ActiveSelf);
        w.Click(guide.nextButton.UIRect);
        // The dialogue part is checked and not the window, because step 7 may have the window open
        // again as a highlight.
        Assert.False(guide.dialogueRoot.GameObject.ActiveSelf);
        Assert.Equal(7, tasks.ForcedGuideIndex);
    }
}

/*
 * Checks the global event table, which keeps one handler per event under the event's name and
 * calls it when the raised argument types match. The table hangs on a shared static instance, so
 * the constructor and Dispose both reset it; xUnit creates the class anew for each test, which
 * keeps handlers from leaking between tests.
 */
using Liyuan.Game.Framework;

namespace Liyuan.Game.Tests.Framework;

public sealed class GlobalEventTests : IDisposable
{
    public GlobalEventTests() => GlobalEvent.Reset();

    public void Dispose() => GlobalEvent.Reset();

    [Fact]
    public void RaisingWithoutAHandlerDoesNothing()
    {
        GlobalEvent.Ins.ExecutionEvent(eGlobalEvent.UIMain_ForcedGuide);
        GlobalEvent.Ins.ExecutionEvent(eGlobalEvent.UIMain_ForcedGuide, 3);
        // A raise must not leave an empty entry behind for its event.
        Assert.Empty(GlobalEvent.Ins.allEventDic);
    }

    [Fact]
    public void ASecondHandlerReplacesTheFirst()
    {
        var calls = new List<string>();
        GlobalEvent.Ins.AddEvent(eGlobalEvent.UIMain_ForcedGuide, () => calls.Add("first"));
        GlobalEvent.Ins.AddEvent(eGlobalEvent.UIMain_ForcedGuide, () => calls.Add("second"));
        GlobalEvent.Ins.ExecutionEvent(eGlobalEvent.UIMain_ForcedGuide);
        Assert.Equal(["second"], calls);
        // One key remains after two registrations, and it is the enum member's name as text.
        Assert.Equal(["UIMain_ForcedGuide"], GlobalEvent.Ins.allEventDic.Keys);
    }

    [Fact]
    public void ArgumentsReachAHandlerOfTheSameTypes()
    {
        (int, string)? got = null;
        GlobalEvent.Ins.AddEvent<int, string>(eGlobalEvent.UIMain_ForcedGuide, (a, b) => got = (a, b));
        GlobalEvent.Ins.ExecutionEvent(eGlobalEvent.UIMain_ForcedGuide, 7, "x");
        Assert.Equal((7, "x"), got);
        // A raise with other argument types does not reach it.
        got = null;
        // One int does not fit a handler taking an int and a string: it stays uncalled, and
        // nothing is thrown.
        GlobalEvent.Ins.ExecutionEvent(eGlobalEvent.UIMain_ForcedGuide, 7);
        Assert.Null(got);
    }

    [Fact]
    public void TheInstanceIsCreatedOnceOnFirstUse()
    {
        var first = GlobalEvent.Ins;
        Assert.Same(first, GlobalEvent.Ins);
    }
}

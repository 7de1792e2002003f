/*
 * Sets guideTaskIndex on the task service after boot and then asks the game service, so a pass
 * shows that BuildingIsNeedUnLock reads the current index through the connection made by
 * TaskGame.Boot.
 */
using Liyuan.Game.Tests.Meta;

namespace Liyuan.Game.Tests.Data;

/// <summary>Unlock conditions of kind 2 read the real task service's guide chain position.</summary>
public sealed class GuideConditionConnectionTests : IDisposable
{
    private readonly TaskGame game = TaskGame.Boot();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, false)]
    public void GuideConditionsHoldFromTheirIndexOn(int guideIndex, int value, bool holds)
    {
        game.Tasks.TaskData.guideTaskIndex = guideIndex;
        // The condition holds while value is not above the index: index 3 opens 3 but not 4.
        Assert.Equal(holds, game.Games.BuildingIsNeedUnLock(2, value));
    }
}

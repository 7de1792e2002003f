/*
 * Checks how a building's condition turns into a lock text, an unlock button or an unlocked
 * building, and what the player sees near it. The tests set the inputs (level, guide index, first
 * kills) on a ProgressRig and let UpdateBuilding, a click or a level-up bring the buildings up to
 * date. The outcome is read twice, from the building's shown state and from the stored
 * BuildingIsUnlock, which must agree. Labels depend on the player's distance, so StandAt comes
 * before any check of the canvas.
 */
using System.Numerics;
using Liyuan.Game.Data;
using Liyuan.Game.World;

namespace Liyuan.Game.Tests.World;

public sealed class BuildingTests
{
    [Fact]
    public void EveryRowGetsItsTemplateInTableOrderAndTheGuideArrowCanFindIt()
    {
        using var rig = new ProgressRig();
        var m = rig.Buildings_;
        Assert.True(m.BuildingLoaded);
        // Sorting by createID gives back the order of creation, which follows the table rows and
        // not the ids: 201 comes before 9.
        Assert.Equal([101, 5, 6, 7, 201, 9], m.Buildings.OrderBy(b => b.createID).Select(b => b.BuildingID));
        Assert.Equal("五号", rig.Building(5).ShownName);
        Assert.Null(m.GetBuilding(999));
    }

    /// <summary>
    /// The rows take each condition just short of being met and then met. Building 6 needs building
    /// 5 as well as a level, so level 3 alone still leaves a lock text. Building 7 goes straight
    /// from locked to unlocked at level 2 and never offers a button. For 9 (guide index 4) and 201
    /// (the kill of 10002) the unmet state shows neither text nor button, and a high level does not
    /// help 201.
    /// </summary>
    [Theory]
    // id, level, guide index, monster 10002 killed, building 5 unlocked first → lock text, unlock button, unlocked
    [InlineData(5, 1, 0, false, false, "Lv.3", false, false)]
    [InlineData(5, 3, 0, false, false, "", true, false)]
    [InlineData(6, 3, 0, false, false, "Lv.1", false, false)]
    [InlineData(6, 3, 0, false, true, "", true, false)]
    [InlineData(7, 1, 0, false, false, "Lv.2", false, false)]
    [InlineData(7, 2, 0, false, false, "", false, true)]
    [InlineData(9, 1, 3, false, false, "", false, false)]
    [InlineData(9, 1, 4, false, false, "", true, false)]
    [InlineData(201, 5, 9, false, false, "", false, false)]
    [InlineData(201, 1, 0, true, false, "", true, false)]
    public void ABuildingShowsItsLockOrItsUnlockButtonAsItsConditionStands(
        int id, int level, int guide, bool killed, bool prepared, string lockText, bool unlockButton, bool unlocked)
    {
        using var rig = new ProgressRig();
        rig.World.User.UserData.level = level;
        rig.GuideIndex = guide;
        if (killed) rig.World.User.IsFirstBloodEnemys(10002);
        if (prepared)
        {
            // Building 5 can be unlocked from level 3 on, so the level is raised for this step and
            // then put back to the row's own, or the row would be tested at the wrong level.
            rig.World.User.UserData.level = 3;
            rig.Buildings_.UnLockBuilding(5);
            rig.World.User.UserData.level = level;
        }
        // The inputs above were written straight into the data; this call makes the buildings
        // judge them again.
        rig.Buildings_.UpdateBuilding(true);
        var b = rig.Building(id);
        Assert.Equal((lockText, unlockButton, unlocked), (b.ShownLockText, b.UnlockButtonShown, b.unlock));
        Assert.Equal(unlocked, rig.World.Games.BuildingIsUnlock(id));
        Assert.Equal(unlocked, b.openObject!.ActiveSelf);
        Assert.Equal(!unlocked, b.closeObject!.ActiveSelf);
    }

    [Fact]
    public void TheUnlockButtonIsPressedWithTheMouseAndOpensTheNextBuildingInLine()
    {
        using var rig = new ProgressRig();
        rig.World.User.UserData.level = 3;
        rig.Buildings_.UpdateBuilding(true);
        var five = rig.Building(5);
        rig.StandAt(five.Transform.Position + new Vector3(0, 0, -4));
        Assert.True(five.CanvasShown);
        // The level is high enough for 6 too, but its button waits for 5.
        Assert.False(rig.Building(6).UnlockButtonShown);

        rig.Click(five.unlockButtonObject!);

        Assert.True(rig.World.Games.BuildingIsUnlock(5));
        Assert.True(five.unlockEffect!.IsPlaying);
        Assert.False(five.UnlockButtonShown);
        // Unlocking 5 refreshes the others without another UpdateBuilding from the test; 6 is now
        // offered but not yet unlocked.
        Assert.True(rig.Building(6).UnlockButtonShown);
        Assert.False(rig.World.Games.BuildingIsUnlock(6));
    }

    [Fact]
    public void AnAutomaticBuildingUnlocksOnTheLevelUpWithItsEffectAndNoTap()
    {
        using var rig = new ProgressRig();
        var seven = rig.Building(7);
        Assert.False(seven.unlock);
        // 100 experience lifts the player to level 2, the level at which building 7 unlocks by
        // itself.
        Assert.True(rig.World.User.AddorSubResource(UserDataServices.ExpId, 100));
        rig.Frames(2);
        Assert.Equal(2, rig.World.User.CurrentLevel);
        Assert.True(seven.unlock);
        Assert.True(seven.unlockEffect!.IsPlaying);
        // Two seconds outlast the effect, which must then stop and switch its object off too.
        rig.Game.Seconds(2);
        Assert.False(seven.unlockEffect.IsPlaying);
        Assert.False(seven.unlockEffect.GameObject.ActiveSelf);
    }

    [Fact]
    public void OnlyBuildingsWithAScreenCarryAnEnterButtonAndTheHomeNeverDoes()
    {
        using var rig = new ProgressRig();
        // Level 3, guide index 4 and the kill of 10002 meet the conditions of 5, 9 and 201 in
        // turn. Building 101 needs no call, as its row is set to autoUnlock.
        rig.World.User.UserData.level = 3;
        rig.GuideIndex = 4;
        rig.World.User.IsFirstBloodEnemys(10002);
        foreach (var id in new[] { 5, 9, 201 }) rig.Buildings_.UnLockBuilding(id);
        Assert.True(rig.Building(101).unlock);
        Assert.False(rig.Building(101).EnterButtonShown);
        Assert.False(rig.Building(5).EnterButtonShown);
        Assert.False(rig.Building(9).EnterButtonShown);
        Assert.True(rig.Building(201).EnterButtonShown);
        Assert.Equal(BuildingManager.AreaPortalPanel, rig.Buildings_.EnterTargetOf(rig.Building(201).config));
    }

    /// <summary>
    /// The comparison is strict: 7.9 is inside the distance of 8, while exactly 8.0 is already
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(7.9f, true)]
    [InlineData(8.0f, false)]
    public void TheLabelShowsOnlyNearerThanTheShowDistance(float distance, bool shown)
    {
        using var rig = new ProgressRig();
        // The two rows only test the boundary while the distance is 8, so a changed value fails
        // here first.
        Assert.Equal(8f, rig.Buildings_.canvasShowDistance);
        var b = rig.Building(5);
        rig.StandAt(b.Transform.Position + new Vector3(distance, 0, 0));
        Assert.Equal(shown, b.CanvasShown);
        Assert.Equal(shown, b.buildingUnlockCanvas!.ActiveSelf);
        rig.StandAt(b.Transform.Position + new Vector3(30, 0, 0));
        Assert.False(b.CanvasShown);
    }
}

using Liyuan.Game.Items.UI;
using Liyuan.Game.Meta;
using Liyuan.Game.Meta.UI;

namespace Liyuan.Game.Tests.Items;

/// <summary>The forced tutorial's equip, close-bag, level-up and merge steps inside the item screens, tapped through the overlay.</summary>
public sealed class ItemGuideTests : IDisposable
{
    private readonly ItemScreensGame g = new(tutorial: true);

    public void Dispose() => g.Dispose();

    private TaskServices Tasks => g.Launcher.Require<TaskServices>();

    private UI_Guide Guide => g.Panel<UI_Guide>()!;

    // Puts the forced guide at a step, due, with no overlay left from the start.
    private void AtStep(int step)
    {
        if (g.Panel<UI_Guide>() is { isOpening: true }) g.UI.CloseWindows<UI_Guide>();
        Tasks.TaskData.isForcedGuideing = true;
        Tasks.TaskData.forcedGuideIndex = step;
        Tasks.TaskData.guideTaskIndex = 9;
        Assert.True(Tasks.ForcedGuideIsTirgger());
        g.Frames(1);
    }

    private UI_Bag OpenBagByItsButton()
    {
        g.Click(g.Panel<UI_Main>()!.openBagButton);
        var bag = g.WaitOpen<UI_Bag>();
        g.Frames(2);
        return bag;
    }

    [Fact]
    public void TheEquipStepPointsAtTheItemThenTheEquipButtonThenTheCloseButton()
    {
        g.User.AddItem(21001, 0, 1);
        AtStep(7);
        var bag = OpenBagByItsButton();
        Assert.True(Guide.IsHighlighting);
        Assert.Same(bag.guideGroup, Guide.Target);
        // The highlight sits on the first cell: the tap goes through to it.
        g.Click(bag.guideGroup);
        var detail = g.WaitOpen<UI_EquipConfirm>();
        g.Frames(1);
        Assert.Same(detail.equipButton.UIRect, Guide.Target);
        g.Click(detail.equipButton);
        Assert.Equal(21001, g.User.EquipItemDatas[0].id);
        Assert.Equal(8, Tasks.ForcedGuideIndex);
        g.Frames(2);
        Assert.Same(bag.closeButton.UIRect, Guide.Target);
        Assert.True(Guide.UnmaskTakesTaps);
        g.Click(bag.closeButton);
        Assert.False(bag.isOpening);
        Assert.Equal(9, Tasks.ForcedGuideIndex);
    }

    [Fact]
    public void TheLevelUpStepPointsAtTheWeaponSlotAndItsTapLevelsTheWeaponUp()
    {
        g.User.AddItem(21001, 0, 1);
        g.User.EquipItem(0, false);
        g.User.AddorSubResource(1, 1000);
        AtStep(11);
        var bag = OpenBagByItsButton();
        Assert.Same(bag.equipmentItems[0].itemButton.UIRect, Guide.Target);
        g.Click(bag.equipmentItems[0].itemButton);
        var detail = g.WaitOpen<UI_EquipConfirm>();
        g.Frames(1);
        Assert.Same(detail.levelUpButton.UIRect, Guide.Target);
        g.Click(detail.levelUpButton);
        Assert.Equal(1, g.User.EquipItemDatas[0].level);
        Assert.Equal(12, Tasks.ForcedGuideIndex);
    }

    [Fact]
    public void AfterTheLevelUpAndItsDialoguesTheMergeStepPointsAtTheOpenBagsMergeButton()
    {
        // The level-up leaves the bag and the detail panel open while the two dialogues play; the merge step that
        // follows must point at a control the player can reach, not at the main screen's bag button beneath them.
        g.User.AddItem(21001, 0, 1);
        g.User.EquipItem(0, false);
        g.User.AddorSubResource(1, 1000);
        AtStep(11);
        var bag = OpenBagByItsButton();
        g.Click(bag.equipmentItems[0].itemButton);
        var detail = g.WaitOpen<UI_EquipConfirm>();
        g.Frames(1);
        g.Click(detail.levelUpButton);
        for (var i = 0; i < 600 && Tasks.ForcedGuideIndex < 14; i++)
        {
            if (g.Panel<UI_Guide>() is { isOpening: true, IsHighlighting: false } dialogue) g.Click(dialogue.nextButton);
            else g.Frames(1);
        }
        Assert.Equal(14, Tasks.ForcedGuideIndex);
        g.Frames(90);
        Assert.True(Guide.isOpening && Guide.IsHighlighting, "the merge step shows no highlight");
        Assert.False(detail.isOpening, "the detail panel still covers the bag");
        Assert.Same(bag.openCompositeButton.UIRect, Guide.Target);
        g.Click(bag.openCompositeButton);
        g.WaitOpen<UI_Composite>();
        Assert.Equal(15, Tasks.ForcedGuideIndex);
    }

    [Fact]
    public void TheMergeStepPointsAtTheMergeButtonAndOpeningTheMergeScreenMovesTheGuideOn()
    {
        AtStep(14);
        var bag = OpenBagByItsButton();
        Assert.Same(bag.openCompositeButton.UIRect, Guide.Target);
        g.Click(bag.openCompositeButton);
        g.WaitOpen<UI_Composite>();
        Assert.Equal(15, Tasks.ForcedGuideIndex);
    }
}

/*
 * Checks how a UI button turns pointer input into clicks, selection states and tints. xUnit builds
 * a new instance for each test case, so the constructor gives every case its own rig, a button at
 * a known place and a click count of zero. Tests queue input on the rig and then run a frame; the
 * OnClick subscription raises the count, and the asserts read it along with the button's state.
 */
using System.Numerics;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.UI;
using R3;

namespace Liyuan.Engine.Tests.UI;

public class ButtonTests
{
    private readonly UITestRig rig = new();
    private readonly UIButton button;
    private int clicks;

    public ButtonTests()
    {
        button = rig.Factory.CreateButton(rig.Root, "Ok", "确定", new Vector2(200, 80));
        // The anchor's y axis points up and screen y points down, so the button covers x 100 to
        // 300 and y 100 to 180 on screen.
        button.UIRect.Place(UIAnchor.TopLeft, new Vector2(100, -100), new Vector2(200, 80));
        button.OnClick.Subscribe(_ => clicks++);
        rig.Frame();
    }

    /// <summary>
    /// The button's centre: 100 + 200 / 2 and 100 + 80 / 2. Off lies outside on both axes.
    /// </summary>
    private static readonly Vector2 On = new(200, 140);
    private static readonly Vector2 Off = new(600, 400);

    [Fact]
    public void DownAndUpOnTheButtonClicksOnce()
    {
        rig.Click(On);
        Assert.Equal(1, clicks);
        Assert.Equal(1, button.ClickCount);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void DownOrUpElsewhereIsNoClick(bool downOnButton, bool upOnButton)
    {
        // Press, move and release each get a frame of their own; a click needs both ends on the
        // button.
        rig.Input.Down(downOnButton ? On : Off);
        rig.Frame();
        rig.Input.Move(upOnButton ? On : Off);
        rig.Frame();
        rig.Input.Up(upOnButton ? On : Off);
        rig.Frame();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void ATapWithinOneFrameStillClicks()
    {
        // Both edges are queued before the frame, so looking at the held state alone would miss
        // the tap.
        rig.Input.Down(On);
        rig.Input.Up(On);
        rig.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ClicksAlsoArriveAsAnEvent()
    {
        var events = 0;
        button.Clicked += () => events++;
        rig.Click(On);
        Assert.Equal(1, events);
    }

    [Fact]
    public void StatesFollowThePointer()
    {
        var plate = (UIImage)button.TargetGraphic!;
        Assert.Equal(UISelectionState.Normal, button.State);
        Assert.Equal(button.NormalColor, plate.StateTint);

        rig.Input.Move(On);
        rig.Frame();
        Assert.Equal(UISelectionState.Highlighted, button.State);
        Assert.Equal(button.HighlightedColor, plate.StateTint);

        rig.Input.Down(On);
        rig.Frame();
        Assert.Equal(UISelectionState.Pressed, button.State);
        Assert.Equal(button.PressedColor, plate.StateTint);

        rig.Input.Move(Off);
        rig.Frame();
        // Still held, but the pointer left: Unity-like buttons keep the press until release.
        Assert.True(button.IsPressed);
        Assert.False(button.IsHovered);

        rig.Input.Up(Off);
        rig.Frame();
        Assert.Equal(UISelectionState.Normal, button.State);
    }

    [Fact]
    public void ADisabledButtonLooksDisabledAndDoesNotClick()
    {
        button.Interactable = false;
        rig.Click(On);
        Assert.Equal(0, clicks);
        Assert.Equal(UISelectionState.Disabled, button.State);
        Assert.Equal(button.DisabledColor, ((UIImage)button.TargetGraphic!).StateTint);
        // A click made from code must respect Interactable too, not just pointer input.
        button.Click();
        Assert.Equal(0, clicks);

        button.Interactable = true;
        rig.Click(On);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AGroupAboveCanTurnButtonsOff()
    {
        var group = rig.Root.GameObject.AddComponent<UICanvasGroup>();
        group.Interactable = false;
        rig.Frame();
        Assert.Equal(UISelectionState.Disabled, button.State);
        rig.Click(On);
        Assert.Equal(0, clicks);

        group.Interactable = true;
        rig.Frame();
        rig.Click(On);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheLabelDoesNotStealThePointer()
    {
        Assert.Equal(button.GameObject, rig.UI.Raycast(On));
    }

    [Fact]
    public void AHiddenButtonDoesNotClick()
    {
        button.GameObject.SetActive(false);
        rig.Click(On);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void DeactivatingWhilePressedClearsThePress()
    {
        rig.Input.Down(On);
        rig.Frame();
        Assert.True(button.IsPressed);
        button.GameObject.SetActive(false);
        // Checked with no frame in between, so deactivation itself must drop the press. The
        // pointer is still down when the button comes back, and that old press must not count
        // again.
        Assert.False(button.IsPressed);
        button.GameObject.SetActive(true);
        rig.Frame();
        Assert.NotEqual(UISelectionState.Pressed, button.State);
    }
}

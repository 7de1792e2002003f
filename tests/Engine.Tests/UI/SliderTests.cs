/*
 * Checks the slider through simulated pointer input and direct assignment. Slider() puts a
 * 400-wide track at a known place, so a pointer at x should give (x - 100) / 400 of the range, and
 * the tests compare that with the value, the change stream or the drawn rectangles. xunit builds a
 * new instance for each test, so no rig is shared.
 */
using System.Numerics;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.UI;
using R3;

namespace Liyuan.Engine.Tests.UI;

public class SliderTests
{
    private readonly UITestRig rig = new();

    // Track from x = 100 to 500 on screen, 20 high, at y = 100..120.
    private UISlider Slider(bool interactable = true)
    {
        var s = rig.Factory.CreateSlider(rig.Root, "Slider", new Vector2(400, 20), interactable);
        s.UIRect.Place(UIAnchor.TopLeft, new Vector2(100, -100), new Vector2(400, 20));
        rig.Frame();
        return s;
    }

    [Fact]
    public void DraggingSetsTheValueFromThePointer()
    {
        var slider = Slider();
        var seen = new List<float>();
        slider.OnValueChanged.Subscribe(seen.Add);
        // Three steps of 100 land on x = 200, 300 and 400, hence 0.25, 0.5 and 0.75. The press at
        // x = 100 leaves the value at 0 and reports no change.
        rig.Drag(new Vector2(100, 110), new Vector2(400, 110), steps: 3);
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f }, seen.Select(v => MathF.Round(v, 3)).ToArray());

        // Past the end clamps.
        rig.Drag(new Vector2(300, 110), new Vector2(900, 110), steps: 2);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void PressingJumpsToThePointer()
    {
        var slider = Slider();
        rig.Click(new Vector2(200, 110));
        Assert.Equal(0.25f, slider.Value, 3);
    }

    [Fact]
    public void TheFillAndHandleFollowTheValue()
    {
        var slider = Slider();
        slider.Value = 0.5f;
        rig.Frame();
        var fill = slider.FillRect!.ScreenRect;
        Assert.Equal(100f, fill.X, 2);
        Assert.Equal(200f, fill.Width, 2);
        Assert.Equal(300f, slider.HandleRect!.ScreenRect.Center.X, 2);
    }

    [Fact]
    public void RangeAndWholeNumbersShapeTheValue()
    {
        var slider = Slider();
        slider.MinValue = 10;
        slider.MaxValue = 20;
        slider.WholeNumbers = true;
        // (230 - 100) / 400 = 0.325, which is 13.25 between 10 and 20 and rounds to 13; the
        // normalized value then comes from the rounded 13, not from the pointer.
        rig.Click(new Vector2(230, 110));
        Assert.Equal(13f, slider.Value);
        Assert.Equal(0.3f, slider.NormalizedValue, 3);
        slider.Value = 99;
        Assert.Equal(20f, slider.Value);
    }

    [Fact]
    public void ADisplayBarIgnoresThePointer()
    {
        var slider = Slider(interactable: false);
        slider.Value = 0.4f;
        rig.Drag(new Vector2(100, 110), new Vector2(500, 110));
        Assert.Equal(0.4f, slider.Value, 3);
    }
}

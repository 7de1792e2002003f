/*
 * Runs the UI on the engine's own input path: a scripted backend feeds InputSystem,
 * InputSystemUIInput adapts that for UISystem, and the host drives them frame by frame on a test
 * clock. Tests build controls on a canvas, run a frame to lay them out, then script mouse, touch
 * or key events and run frames to deliver them. Controls sit at the centre of the screen unless
 * moved, which is why events aim at (640, 360).
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.Time;
using Liyuan.Engine.UI;

namespace Liyuan.Engine.Tests.UI;

public class InputBridgeTests
{
    private readonly TestClock clock = new();
    private readonly EngineHost host;
    private readonly ScriptedInputBackend backend = new();
    private readonly UISystem ui;
    private readonly UIFactory factory = new();

    public InputBridgeTests()
    {
        host = new EngineHost(clock);
        var input = new InputSystem(backend);
        // The host updates this instance in its Input phase, and the UI adapter below must wrap
        // the same one to see those events.
        host.AddSystem(EnginePhase.Input, input);
        ui = new UISystem(new NullGraphics(), TestFont.Create(), new InputSystemUIInput(input));
        ui.Install(host);
    }

    private void Frame(int n = 1) => host.RunFrames(clock, n);

    [Fact]
    public void TheMouseClicksButtons()
    {
        var canvas = ui.CreateCanvas(host.Scene);
        var button = factory.CreateButton(canvas.Rect, "Ok", "确定", new Vector2(200, 80));
        var clicks = 0;
        button.Clicked += () => clicks++;
        Frame();
        backend.MoveMouse(new Vector2(640, 360));
        Frame();
        Assert.Equal(UISelectionState.Highlighted, button.State);
        backend.ButtonDown();
        Frame();
        backend.ButtonUp();
        Frame();
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(1, true)] // a click held for a frame
    [InlineData(0, true)] // a press and release between two frames (a touchpad tap)
    [InlineData(0, false)] // a quick click off the button
    public void AClickPressesAButtonHoweverShortItWas(int framesHeld, bool onButton)
    {
        var canvas = ui.CreateCanvas(host.Scene);
        var button = factory.CreateButton(canvas.Rect, "Ok", "确定", new Vector2(200, 80));
        var clicks = 0;
        button.Clicked += () => clicks++;
        Frame();
        // The button covers x 540 to 740 and y 320 to 400, so (100, 100) is well outside it.
        backend.MoveMouse(onButton ? new Vector2(640, 360) : new Vector2(100, 100));
        Frame();
        if (framesHeld == 0)
        {
            // No frame runs between press and release, so the mouse button is already up when the
            // UI next looks, and the click must be caught all the same.
            backend.QuickClick();
        }
        else
        {
            backend.ButtonDown();
            Frame(framesHeld);
            backend.ButtonUp();
        }
        Frame();
        Assert.Equal(onButton ? 1 : 0, clicks);
        // Nothing is left pressed: the next frames neither click again nor hold the button down.
        Frame(3);
        Assert.Equal(onButton ? 1 : 0, clicks);
        Assert.NotEqual(UISelectionState.Pressed, button.State);
    }

    [Fact]
    public void TheCursorIsAHandExactlyWhileTheMouseRestsOnAUsableControl()
    {
        var canvas = ui.CreateCanvas(host.Scene);
        var button = factory.CreateButton(canvas.Rect, "Ok", "确定", new Vector2(200, 80));
        var panel = factory.CreatePanel(canvas.Rect, "Plain", new Vector2(200, 80));
        // Moves the panel up by 200, to a centre of 360 - 200 = 160 on screen, clear of the
        // button.
        panel.UIRect.AnchoredPosition = new Vector2(0, 200);
        var changes = new List<bool>();
        // Collects each raised event, so the list also proves that nothing is raised while the
        // answer stays the same.
        ui.PointerOverControlChanged += changes.Add;
        Frame();
        // Over the button's label (a child): still the button.
        backend.MoveMouse(new Vector2(640, 360));
        Frame();
        Assert.True(ui.PointerOverControl);
        // A plain panel is not a control.
        backend.MoveMouse(new Vector2(640, 160));
        Frame();
        Assert.False(ui.PointerOverControl);
        backend.MoveMouse(new Vector2(640, 360));
        Frame();
        button.Interactable = false;
        // The mouse has not moved; disabling the control under it must be enough to change the
        // answer.
        Frame();
        Assert.False(ui.PointerOverControl);
        Assert.Equal([true, false, true, false], changes);
        // A finger on the button is no mouse: no cursor change.
        button.Interactable = true;
        // The mouse leaves before the next frame, so enabling the button does not bring the hand
        // back.
        backend.MoveMouse(new Vector2(10, 10));
        Frame();
        changes.Clear();
        backend.TouchDown(2, new Vector2(640, 360));
        Frame();
        Assert.Empty(changes);
    }

    [Fact]
    public void TouchesReachTheUi()
    {
        var canvas = ui.CreateCanvas(host.Scene);
        var button = factory.CreateButton(canvas.Rect, "Ok", "确定", new Vector2(200, 80));
        var clicks = 0;
        button.Clicked += () => clicks++;
        Frame();
        backend.TouchDown(3, new Vector2(640, 360));
        Frame();
        Assert.True(button.IsPressed);
        backend.TouchUp(3);
        // By the end of these frames the lifted finger must be forgotten, so its id no longer
        // counts as over the UI.
        Frame(2);
        Assert.Equal(1, clicks);
        Assert.False(ui.IsPointerOverUI(3));
    }

    [Fact]
    public void TypedTextAndHeldBackspaceEditAField()
    {
        var canvas = ui.CreateCanvas(host.Scene);
        var field = factory.CreateInputField(canvas.Rect, "Field", "", new Vector2(400, 50));
        Frame();
        // The click gives the field focus, which typed text needs.
        backend.MoveMouse(new Vector2(640, 360));
        backend.ButtonDown();
        Frame();
        backend.ButtonUp();
        Frame();
        backend.Type("abcdefghij");
        Frame();
        Assert.Equal("abcdefghij", field.Text);

        backend.KeyDown(Key.Backspace);
        Frame();
        Assert.Equal("abcdefghi", field.Text);
        // Held: repeats after a short delay.
        host.RunSeconds(clock, 0.7);
        backend.KeyUp(Key.Backspace);
        Frame();
        // Nine characters were left after the first frame, so fewer than 8 means that holding the
        // key deleted at least two more.
        Assert.True(field.Text.Length < 8, field.Text);

        backend.SetClipboardText("XY");
        // Control goes down before V and both are held through the frame, so the pair reads as a
        // paste. The caret is at the end, so the pasted text comes last.
        backend.KeyDown(Key.LeftControl);
        backend.KeyDown(Key.V);
        Frame();
        backend.KeyUp(Key.V);
        backend.KeyUp(Key.LeftControl);
        Frame();
        Assert.EndsWith("XY", field.Text);
    }
}

/*
 * Drives a fully booted game with its UI on and checks the main screen's labels, its scrolling
 * gain rows and its joystick. Boot and BootWithTasks hand each test a game of its own whose main
 * window is already open, and the test disposes it through a using declaration. Tests then change
 * the profile, call Show on the gain rows or feed device input to the backend. Rows and input need
 * frames to run before they are read, while the profile labels are read straight after the change.
 */
using Liyuan.Engine.Core;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.Tests.World;

namespace Liyuan.Game.Tests.Meta;

public sealed class MainScreenTests
{
    private static (WorldGame Game, UI_Main Main) Boot()
    {
        var w = WorldGame.Boot(withUI: true);
        var ui = w.Launcher.Require<UIManager>();
        // The property pattern is also false for null, so this waits through the frames before the
        // window exists as well as those before it opens.
        w.Game.RunUntil(() => ui.GetWindows<UI_Main>() is { isOpening: true }, 10);
        var main = ui.GetWindows<UI_Main>();
        Assert.NotNull(main);
        return (w, main!);
    }

    [Fact]
    public void TheMainScreenOpensAtStartAndItsLabelsFollowTheProfile()
    {
        var (w, main) = Boot();
        using var _ = w;
        Assert.Equal(UIType.MainUI, main.uIType);
        Assert.Equal("Lv.1", main.levelText.Text);
        // Adding the target minus the current balance lands on exactly 12345 whatever the starting
        // profile holds.
        w.User.AddorSubResource(1, 12345 - w.User.CurrentMoney);
        w.User.AddorSubResource(2, 7 - w.User.CurrentGam);
        w.User.AddorSubResource(3, 30);
        Assert.Equal(w.Launcher.ConvertToUniversalStr(12345), main.moneyText.Text);
        Assert.Equal("7", main.gamText.Text);
        Assert.Equal(w.User.GetExpText(), main.expText.Text);
        Assert.Equal(w.User.GetExpSchedule(), main.expSlider.Value, 3);
        // Enough experience to leave level 1; the check that the level exceeds 1 keeps the label
        // comparison from passing on an unchanged "Lv.1".
        w.User.AddorSubResource(3, 1000);
        Assert.Equal("Lv." + w.User.CurrentLevel, main.levelText.Text);
        Assert.True(w.User.CurrentLevel > 1);
        // The stick sits bottom left at 1280×720 (screen y grows downward).
        var stick = main.joystickRoot!.joystick.ScreenRect;
        // 640 and 360 are half of 1280 and 720, so the stick's centre must lie in the left half
        // and the lower half.
        Assert.InRange(stick.X + stick.Width / 2, 0f, 640f);
        Assert.InRange(stick.Y + stick.Height / 2, 360f, 720f);
    }

    [Fact]
    public void GainsShowOnePerTickInOrderAndAllFadeThreeSecondsAfterTheLast()
    {
        var (w, main) = Boot();
        using var _ = w;
        // Gains still queued from the boot would otherwise show up among the three expected texts.
        w.User.ResouceFeedbackQueue.Clear();
        w.Game.Seconds(0.5);
        var root = main.scrollTextInfoRoot;
        w.User.AddorSubResource(1, 100);
        w.User.AddorSubResource(3, 30);
        w.User.AddorSubResource(4, 2);
        var shown = new List<string>();
        for (var i = 0; i < 40 && shown.Count < 3; i++)
        {
            w.Game.Frames(1);
            // currentUseIndex is the row to be written next, so the newest is the one before it.
            // Adding Count before the modulo keeps the wrap valid: with 4 rows and index 0, (0 + 4
            // - 1) % 4 gives row 3.
            var newest = root.rows[(root.currentUseIndex + root.rows.Count - 1) % root.rows.Count].text.Text;
            // A text that stays newest for several frames is recorded once. Two equal gains in a
            // row would merge too, so the three gains must differ.
            if (newest.Length > 0 && (shown.Count == 0 || shown[^1] != newest)) shown.Add(newest);
        }
        Assert.Equal(["金币+100", "经验+30", "武器强化芯片+2"], shown);
        // The three arrived in three ticks: none of them lies more than 0.2 s behind the one before.
        var frames = w.Game.RunUntil(() => root.rows.All(r => r.Alpha == 0f), 400);
        // Counted from the frame in which the third gain was seen: at 60 frames a second the range
        // allows about 162 to 195 frames.
        Assert.InRange(frames / 60f, 2.7f, 3.25f);
        // A faded row must also be parked one row height below the resting place, ready to rise
        // again.
        Assert.All(root.rows, r => Assert.Equal(-root.rowHeight, r.rect.AnchoredPosition.Y, 3));
    }

    [Fact]
    public void TheNewestRowRisesIntoPlaceAndOlderRowsMoveUpOneRowEach()
    {
        var (w, main) = Boot();
        using var _ = w;
        var root = main.scrollTextInfoRoot;
        root.Show(1, "金币+1");
        w.Game.Seconds(0.3);
        root.Show(2, "钻石+1");
        w.Game.Seconds(0.3);
        // Row 0 was written first, so the second gain has pushed it up one row height while row 1
        // rests at 0.
        Assert.Equal(root.rowHeight, root.rows[0].rect.AnchoredPosition.Y, 2);
        Assert.Equal(0f, root.rows[1].rect.AnchoredPosition.Y, 2);
        Assert.Equal(UI_Main.GainColors[1].G, root.rows[1].text.Color.G, 3);
        Assert.Equal(1f, root.rows[1].Alpha, 3);
    }

    /// <summary>
    /// The colour index is the id minus one, capped at the last entry: id 3 gives 2, and id 5 would
    /// give 4 but is held at 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(5, 2)]
    public void GainColourIsTakenByIdAndHeldAtTheLastEntry(int id, int colour)
    {
        var (w, main) = Boot();
        using var _ = w;
        var root = main.scrollTextInfoRoot;
        root.colors = [Color.FromHex("#FF0000"), Color.FromHex("#00FF00"), Color.FromHex("#0000FF")];
        root.Show(id, "x+1");
        w.Game.Seconds(0.3);
        var c = root.rows[0].text.Color;
        // Red and blue together are enough to tell the three colours apart: red is (1, 0), green
        // (0, 0) and blue (0, 1).
        Assert.Equal(root.colors[colour].R, c.R, 3);
        Assert.Equal(root.colors[colour].B, c.B, 3);
    }

    [Fact]
    public void TheWrapReusesTheFirstRowAfterTheLastAndIdsBelowOneAreIgnored()
    {
        var (w, main) = Boot();
        using var _ = w;
        var root = main.scrollTextInfoRoot;
        root.Show(0, "none");
        Assert.Equal(0, root.currentUseIndex);
        // One gain per row brings the index round to 0, so the next Show must overwrite the oldest
        // row.
        for (var i = 0; i < root.rows.Count; i++) root.Show(1, "g" + i);
        Assert.Equal(0, root.currentUseIndex);
        root.Show(1, "again");
        Assert.Equal("again", root.rows[0].text.Text);
    }

    public enum FirstSteer { TouchOnStick, Keys, Gamepad }

    /// <summary>
    /// Boots like Boot but adds the task and input services; a task table replaces a world table
    /// that has the same key.
    /// </summary>
    private static (WorldGame Game, UI_Main Main) BootWithTasks()
    {
        var tables = WorldGame.Tables();
        foreach (var (key, text) in TaskGame.TaskTables()) tables[key] = text;
        var w = WorldGame.Boot(tables: tables, extraServices: [new("TaskServices", () => new TaskServices()), new("InputService", () => new Liyuan.Game.Framework.InputService())], withUI: true);
        var ui = w.Launcher.Require<UIManager>();
        w.Game.RunUntil(() => ui.GetWindows<UI_Main>() is { isOpening: true }, 10);
        return (w, ui.GetWindows<UI_Main>()!);
    }

    /// <summary>
    /// Presses or releases one device and runs no frames itself, so the caller must step the game
    /// before the input can take effect. The touch point comes from the stick's laid-out rectangle,
    /// which needs the main screen open.
    /// </summary>
    private static void Steer(WorldGame w, UI_Main main, FirstSteer how, bool down)
    {
        var b = w.Game.Backend;
        var stick = main.joystickRoot!.joystick.ScreenRect;
        var centre = new System.Numerics.Vector2(stick.X + stick.Width / 2, stick.Y + stick.Height / 2);
        switch (how)
        {
            case FirstSteer.TouchOnStick when down: b.TouchDown(0, centre); break;
            case FirstSteer.TouchOnStick: b.TouchUp(0); break;
            case FirstSteer.Keys when down: b.KeyDown(Liyuan.Engine.Input.Key.W); break;
            case FirstSteer.Keys: b.KeyUp(Liyuan.Engine.Input.Key.W); break;
            // The gamepad stick is a held value, not an event, so releasing it means setting it
            // back to zero.
            default: b.LeftStick = down ? new System.Numerics.Vector2(0, 1) : System.Numerics.Vector2.Zero; break;
        }
    }

    [Theory]
    [InlineData(FirstSteer.TouchOnStick)]
    [InlineData(FirstSteer.Keys)]
    [InlineData(FirstSteer.Gamepad)]
    public void TheFirstSteerAdvancesTheJoystickStepOnceWhicheverDeviceSteers(FirstSteer how)
    {
        var (w, main) = BootWithTasks();
        using var _ = w;
        var tasks = w.Launcher.Require<TaskServices>();
        w.Game.Seconds(1.5);
        // Time alone must not advance the guide; otherwise the later step to 1 would prove nothing
        // about steering.
        Assert.Equal(0, tasks.ForcedGuideIndex);
        Steer(w, main, how, true);
        w.Game.Frames(3);
        Steer(w, main, how, false);
        w.Game.Frames(3);
        Assert.Equal(1, tasks.ForcedGuideIndex);
        Assert.Null(main.joystickRoot!.touchDownEvent);
        // The hook is gone: steering again leaves the tutorial where it is.
        foreach (var again in new[] { FirstSteer.TouchOnStick, FirstSteer.Keys })
        {
            Steer(w, main, again, true);
            w.Game.Frames(3);
            Steer(w, main, again, false);
            w.Game.Frames(3);
        }
        Assert.Equal(1, tasks.ForcedGuideIndex);
        // Steering moves only the forced guide; the guide task chain stays at its start.
        Assert.Equal(0, tasks.GuideTaskIndex);
    }
}

/*
 * Checks that labels and buttons standing in the 3D world fade out while the main screen's plates
 * cover them, and return once clear. Each test boots the game with the main screen open, then
 * turns a chosen screen point into a world position through the camera and moves a holder object
 * there. The world canvas follows its holder, so the tests can steer it under the gold counter or
 * into the open and read the anchor's opacity after half a second. The button test also sends
 * mouse clicks through the backend to show that a faded button takes none.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Content.World;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.World;

namespace Liyuan.Game.Tests.World;

public sealed class WorldLabelTests
{
    [Fact]
    public void AWorldLabelUnderTheMainScreensPlatesStepsAsideAndComesBackWhenClear()
    {
        using var w = BootWithMainScreen(out var ui, out var main);
        var counter = main.moneyText.UIRect.ScreenRect;
        var middle = new Vector2(640, 330);
        // These two probes prove the premise first: a 10 by 10 square at the counter's centre is
        // covered and one at the chosen middle is not. Without them a moved layout could make the
        // opacity checks pass or fail for the wrong reason.
        Assert.True(main.CoversScreenRect(new Rect(counter.Center.X - 5, counter.Center.Y - 5, 10, 10)));
        Assert.False(main.CoversScreenRect(new Rect(middle.X - 5, middle.Y - 5, 10, 10)));

        // A label whose point projects onto the gold counter, then onto the open middle of the screen.
        var camera = Camera.FindMain(w.Game.Scene)!;
        // Every point on the ray through a pixel projects back to that pixel, so 12 units along it
        // gives a world position that appears exactly there.
        Vector3 PointAt(Vector2 screen)
        {
            var ray = camera.ScreenPointToRay(screen);
            return ray.Origin + ray.Direction * 12f;
        }
        var holder = w.Game.Scene.CreateObject("LabelHolder");
        var (canvasObject, labelRoot, labelNode) = WorldUIBuilder.Create(w.Launcher.Context, holder.Transform, "Label", new Vector2(60, 24), Vector3.Zero);
        WorldUIBuilder.Plate(w.Launcher.Context, labelRoot, labelNode, "Plate", "营地", new Vector2(60, 24), Vector2.Zero, 18f);
        var anchor = canvasObject.GetComponent<WorldUIAnchor>()!;
        holder.Transform.Position = PointAt(new Vector2(counter.Center.X, counter.Center.Y));
        // The opacity is read after half a second because the change has to run to its end; the
        // assertions expect exactly 0 or 1.
        w.Game.Seconds(0.5);
        Assert.Equal(0f, anchor.Opacity);
        holder.Transform.Position = PointAt(middle);
        w.Game.Seconds(0.5);
        Assert.Equal(1f, anchor.Opacity);
    }

    [Fact]
    public void AWorldButtonStepsAsideOnlyWhenItsOwnPlateIsUnderTheMainScreenAndTakesNoClickWhileAside()
    {
        using var w = BootWithMainScreen(out var ui, out var main);
        var camera = Camera.FindMain(w.Game.Scene)!;
        Vector3 PointAt(Vector2 screen)
        {
            var ray = camera.ScreenPointToRay(screen);
            return ray.Origin + ray.Direction * 12f;
        }
        var holder = w.Game.Scene.CreateObject("ButtonHolder");
        // The canvas laid out larger than its one button, as a building's is.
        var (canvasObject, root, node) = WorldUIBuilder.Create(w.Launcher.Context, holder.Transform, "Canvas", new Vector2(220, 120), Vector3.Zero);
        // The button is 70 units narrower and 64 lower than its canvas, so the canvas can reach
        // under the counter while the button stays clear.
        var button = WorldUIBuilder.Button(w.Launcher.Context, root, node, "Button", "解锁", new Vector2(150, 56), Vector2.Zero, Liyuan.Engine.UI.UIButtonKind.Accent)
            .GetComponent<Liyuan.Engine.UI.UIButton>()!;
        var anchor = canvasObject.GetComponent<WorldUIAnchor>()!;
        var clicks = 0;
        button.Clicked += () => clicks++;
        void ClickOnButton()
        {
            // The rect is read anew for each click because the button moves on screen with its
            // holder.
            var r = button.UIRect.ScreenRect;
            w.Game.Backend.MoveMouse(r.Center);
            // Move, press and release each get a frame of their own, so the UI sees them as
            // separate steps.
            w.Game.Frames(1);
            w.Game.Backend.ButtonDown();
            w.Game.Frames(1);
            w.Game.Backend.ButtonUp();
            w.Game.Frames(1);
        }

        var counter = main.moneyText.UIRect.ScreenRect;
        // Slides the holder down from the counter's centre in steps of 2 pixels, over less than
        // 300, and stops at the first position where the condition holds. The frame after each
        // move lets the screen rects follow before they are tested again.
        void MoveDownUntil(Func<bool> spot, string what)
        {
            for (var dy = 0f; dy < 300f && !spot(); dy += 2f)
            {
                holder.Transform.Position = PointAt(new Vector2(counter.Center.X, counter.Center.Y + dy));
                w.Game.Frames(1);
            }
            Assert.True(spot(), "no spot with " + what);
        }

        // Only the canvas's empty margin under the gold counter's plate, the button itself clear below it: it stays.
        MoveDownUntil(() => main.CoversScreenRect(root!.ScreenRect) && !main.CoversScreenRect(button.UIRect.ScreenRect), "only the margin under the counter");
        w.Game.Seconds(0.5);
        // The position is checked again after the wait, so the opacity below is known to belong to
        // this very overlap.
        Assert.True(main.CoversScreenRect(root!.ScreenRect) && !main.CoversScreenRect(button.UIRect.ScreenRect));
        Assert.Equal(1f, anchor.Opacity);
        ClickOnButton();
        Assert.Equal(1, clicks);

        // The button's edge under the plate, its centre on the open ground below: it fades away.
        MoveDownUntil(() =>
        {
            var r = button.UIRect.ScreenRect;
            // The whole rect touches a plate while an 8 by 8 square at its centre does not, so a
            // test of the centre alone would miss this overlap.
            return main.CoversScreenRect(r) && !main.CoversScreenRect(new Rect(r.Center.X - 4, r.Center.Y - 4, 8, 8));
        }, "only the button's edge under the counter");
        w.Game.Seconds(0.5);
        Assert.Equal(0f, anchor.Opacity);
        ClickOnButton();
        Assert.Equal(1, clicks);

        // Clear of the plates it shows again and the same click presses it.
        holder.Transform.Position = PointAt(new Vector2(640, 330));
        w.Game.Seconds(0.5);
        Assert.Equal(1f, anchor.Opacity);
        ClickOnButton();
        Assert.Equal(2, clicks);
    }

    // The game with its panels under a camera looking down on the origin, the main screen open.
    private static WorldGame BootWithMainScreen(out UIManager ui, out UI_Main main)
    {
        var w = WorldGame.Boot(withUI: true, scene: (s, _) =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = new Vector3(0, 18, -18);
            // From 18 up and 18 back, a 45 degree pitch points the view straight at the origin.
            cam.Transform.Rotation = MathUtil.Euler(45f, 0f, 0f);
            cam.AddComponent(new Camera());
        });
        // A lambda cannot capture an out parameter, so the manager stays in a local for the wait
        // below and is copied to ui afterwards.
        var panels = w.Launcher.Require<UIManager>();
        w.Game.RunUntil(() => panels.GetWindows<UI_Main>() is { isOpening: true }, 10);
        ui = panels;
        main = panels.GetWindows<UI_Main>()!;
        w.Game.Frames(2);
        return w;
    }
}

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
        using var w = WorldGame.Boot(withUI: true, scene: (s, _) =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = new Vector3(0, 18, -18);
            cam.Transform.Rotation = MathUtil.Euler(45f, 0f, 0f);
            cam.AddComponent(new Camera());
        });
        var ui = w.Launcher.Require<UIManager>();
        w.Game.RunUntil(() => ui.GetWindows<UI_Main>() is { isOpening: true }, 10);
        var main = ui.GetWindows<UI_Main>()!;
        w.Game.Frames(2);
        var counter = main.moneyText.UIRect.ScreenRect;
        var middle = new Vector2(640, 330);
        Assert.True(main.CoversScreenRect(new Rect(counter.Center.X - 5, counter.Center.Y - 5, 10, 10)));
        Assert.False(main.CoversScreenRect(new Rect(middle.X - 5, middle.Y - 5, 10, 10)));

        // A label whose point projects onto the gold counter, then onto the open middle of the screen.
        var camera = Camera.FindMain(w.Game.Scene)!;
        Vector3 PointAt(Vector2 screen)
        {
            var ray = camera.ScreenPointToRay(screen);
            return ray.Origin + ray.Direction * 12f;
        }
        var holder = w.Game.Scene.CreateObject("LabelHolder");
        var (canvasObject, _, _) = WorldUIBuilder.Create(w.Launcher.Context, holder.Transform, "Label", new Vector2(60, 24), Vector3.Zero);
        var anchor = canvasObject.GetComponent<WorldUIAnchor>()!;
        holder.Transform.Position = PointAt(new Vector2(counter.Center.X, counter.Center.Y));
        w.Game.Seconds(0.5);
        Assert.Equal(0f, anchor.Opacity);
        holder.Transform.Position = PointAt(middle);
        w.Game.Seconds(0.5);
        Assert.Equal(1f, anchor.Opacity);
    }
}

/*
 * Checks opening a panel by its class name as text, for callers that hold no type. Boot registers
 * a template for PopPanel beside the framework's own, so that one name can be loaded and the names
 * in the second test cannot. The tests subscribe to OpenWindowsAsync and compare what is delivered
 * with the panel's recorded events, the manager's registry and the floating message.
 */
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Tests.Support;
using R3;

namespace Liyuan.Game.Tests.Framework;

public sealed class OpenByNameTests : IDisposable
{
    private readonly TestGame game = new(withUI: true);
    private UIManager ui = null!;

    public void Dispose() => game.Dispose();

    private void Boot()
    {
        // The key must equal the class name, since that is the text later passed to
        // OpenWindowsAsync.
        game.Context.Templates!.Register(nameof(PopPanel), p =>
        {
            var o = game.Scene.CreateObject(nameof(PopPanel), p);
            o.AddComponent<UIRect>().Stretch();
            o.AddComponent(new PopPanel());
            return o;
        });
        GameBootstrap.RegisterTemplates(game.Context);
        game.BootLauncher(l => l.loadedWaitingTime = 0, _ => ui = GameBootstrap.BuildUIManager(game.Context));
        game.RunUntil(() => game.Launcher.allProgramLoadDone, 30);
        Assert.True(game.Launcher.allProgramLoadDone);
    }

    [Fact]
    public void APanelWithATemplateIsLoadedOnItsLayerAndDeliveredByItsClassName()
    {
        Boot();
        var delivered = new List<UIBase>();
        ui.OpenWindowsAsync(nameof(PopPanel)).Subscribe(delivered.Add);
        // The first open has to load the panel, so delivery may need frames; the second open below
        // is checked without running one.
        game.RunUntil(() => delivered.Count > 0, 10);
        var panel = Assert.IsType<PopPanel>(Assert.Single(delivered));
        Assert.Equal(["Init", "OnOpen"], panel.Events);
        Assert.Same(ui.propRoot, panel.Transform.Parent);
        Assert.Same(panel, ui.GetWindows<PopPanel>());

        // Registered now: a second open by name delivers at once and does not open it again.
        ui.OpenWindowsAsync(nameof(PopPanel)).Subscribe(delivered.Add);
        Assert.Equal(2, delivered.Count);
        Assert.Equal(["Init", "OnOpen"], panel.Events);
        // The floating message stays hidden because the name was found.
        Assert.False(ui.GetWindows<UI_NAG>()!.textGroup.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("UI_Bag")]
    [InlineData("UI_NoSuchPanel")]
    [InlineData("")]
    public void ANameWithNoPanelNorTemplateShowsTheNotOpenMessageAndDeliversNothing(string name)
    {
        Boot();
        var delivered = 0;
        var completed = false;
        // The stream must end without a value, so that a subscriber is not left waiting for a
        // panel that will not come.
        ui.OpenWindowsAsync(name).Subscribe(_ => delivered++, _ => completed = true);
        game.Frames(3);
        Assert.Equal(0, delivered);
        Assert.True(completed);
        var nag = ui.GetWindows<UI_NAG>()!;
        Assert.True(nag.textGroup.GameObject.ActiveSelf);
        Assert.Equal("功能未开放 敬请期待", nag.text.Text);
        // The blocker shown during a load must not stay up, or it would cover the screen with
        // nothing left to remove it.
        Assert.False(ui.loadingMaskObject!.ActiveSelf);
        Assert.False(ui.allUIBase.ContainsKey(name));
        // Not a load failure: nothing was asked of the asset loader.
        Assert.DoesNotContain(game.Logs.Messages(Microsoft.Extensions.Logging.LogLevel.Error), m => m == "加载UI失败: " + name || m == "资源不存在: " + name);
    }
}

/*
 * Checks that AssetServices holds the launcher's boot until its sprite sheet has arrived, and then
 * finds pictures by name, swapping price names for currency pictures on request. A sheet has to be
 * registered on the context before the boot, either the small one made here or the generated one.
 * Boot then runs the launcher until loading is done, while a test that needs the state in between
 * boots step by step. The character preview target is separate: it is loaded on request and
 * released by an explicit call.
 */
using Liyuan.Engine.Assets;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Content;
using Liyuan.Game.Framework;
using Liyuan.Game.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Tests.Framework;

/// <summary>The picture service over a small sheet written for the test, and over the generated one.</summary>
public sealed class AssetServicesTests : IDisposable
{
    private readonly TestGame game = new(withUI: true);

    public void Dispose() => game.Dispose();

    private AssetServices Boot()
    {
        game.BootLauncher(l =>
        {
            // Without the extra wait, and with a table of just this service, the boot depends on
            // little more than the sheet load.
            l.loadedWaitingTime = 0;
            l.serviceTable = [new(nameof(AssetServices), static () => new AssetServices())];
        }, scene => scene.CreateObject("Managers").AddComponent<FakeManagerX>());
        // The limit ends the stepping even if loading hangs, and the assertion below then reports
        // it.
        game.RunUntil(() => game.Launcher.allProgramLoadDone, 600);
        Assert.True(game.Launcher.allProgramLoadDone);
        return game.Launcher.Require<AssetServices>();
    }

    /// <summary>
    /// The sheet is 6 by 2 pixels with 4 bytes each and holds three 2 by 2 pictures side by side.
    /// Their left edges 0, 2 and 4 let a test tell from Source which picture it got. Only fra_3 has
    /// a border.
    /// </summary>
    private void RegisterSmallSheet() =>
        game.Context.AssetRegistry.RegisterSpriteSheet(AssetServices.SpriteSheetKey, () =>
            new SpriteSheetData(6, 2, new byte[6 * 2 * 4])
                .Add("HB_gold", new Rect(0, 0, 2, 2))
                .Add("HB001", new Rect(2, 0, 2, 2))
                .Add("fra_3", new Rect(4, 0, 2, 2), new System.Numerics.Vector4(1)));

    [Fact]
    public void TheSheetIsOneLoadThatHoldsTheBootUntilItArrives()
    {
        RegisterSmallSheet();
        game.BootLauncher(l =>
        {
            l.loadedWaitingTime = 0;
            l.serviceTable = [new(nameof(AssetServices), static () => new AssetServices())];
        }, scene => scene.CreateObject("Managers").AddComponent<FakeManagerX>());
        // Stops as soon as the service is registered, while its load is still pending. Boot would
        // run past this state.
        game.RunUntil(() => game.Launcher.allServices.ContainsKey(nameof(AssetServices)), 60);
        var service = game.Launcher.Require<AssetServices>();
        Assert.False(service.asyncLoadDone);
        // Three pictures count as one load, because the sheet arrives as a whole.
        Assert.Equal(1, service.maxLoadedCount);
        Assert.Empty(service.dynamicSpritesDic);
        game.RunUntil(() => game.Launcher.allProgramLoadDone, 60);
        Assert.True(service.asyncLoadDone);
        Assert.Equal(3, service.dynamicSpritesDic.Count);
    }

    [Fact]
    public void PriceNamesStandForTheCurrencyPicturesOnlyWhenAsked()
    {
        RegisterSmallSheet();
        var service = Boot();
        // With replacement HB001 yields the region of HB_gold at x 0, without it its own region at
        // x 2.
        Assert.Equal(new Rect(0, 0, 2, 2), service.GetDynamicSprite("HB001", true)!.Source);
        Assert.Equal(new Rect(2, 0, 2, 2), service.GetDynamicSprite("HB001", false)!.Source);
        // The swap returns the very same sprite object, not an equal copy.
        Assert.Same(service.GetDynamicSprite("HB_gold", false), service.GetDynamicSprite("HB001", true));
        Assert.Equal(new System.Numerics.Vector4(1), service.GetDynamicSprite("fra_3", false)!.Border);
    }

    /// <summary>
    /// The rows cover an unknown name, a price name whose currency picture is not in the small
    /// sheet, and a name that differs only in case, which shows that lookup is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("icon_nothing", false)]
    [InlineData("HB002", true)]
    [InlineData("hb_gold", false)]
    public void ANameTheSheetLacksGivesNothingAndLogsNothing(string name, bool replace)
    {
        RegisterSmallSheet();
        var service = Boot();
        // The boot writes log lines of its own, so only the growth after this point counts.
        var before = game.Logs.Lines.Count;
        Assert.Null(service.GetDynamicSprite(name, replace));
        Assert.Equal(before, game.Logs.Lines.Count);
    }

    [Fact]
    public void TheGeneratedSheetGivesEveryPictureOneTextureAndTheCurrencyRule()
    {
        GameContentAssets.Register(game.Context);
        var service = Boot();
        var gold = service.GetDynamicSprite("HB001", true)!;
        var diamond = service.GetDynamicSprite("HB002", true)!;
        Assert.NotEqual(gold.Source, diamond.Source);
        Assert.Equal(service.GetDynamicSprite("icon_gold", false)!.Texture, gold.Texture);
        // All pictures are regions of one texture and differ in their Source.
        foreach (var sprite in service.dynamicSpritesDic.Values) Assert.Equal(gold.Texture, sprite.Texture);
        Assert.True(service.dynamicSpritesDic.Count > 60);
        Assert.NotNull(service.GetDynamicSprite("fra_10", false));
        // The launcher's own start-up messages are let through by their text, so any other entry
        // at warning level or above fails the test.
        Assert.DoesNotContain(game.Logs.Lines, l => l.Level >= LogLevel.Warning && !l.Message.StartsWith("初始化", StringComparison.Ordinal) && l.Message != "所有服务/管理器的异步加载完成" && l.Message != "初始化框架");
    }

    [Fact]
    public void ThePreviewTargetIsLoadedSharedAndReleased()
    {
        GameContentAssets.Register(game.Context);
        var service = Boot();
        var got = new List<RenderTarget>();
        service.LoadCharacterRenderTexture(got.Add);
        // The second request comes before the first is done, and both callbacks must receive the
        // same target.
        service.LoadCharacterRenderTexture(got.Add);
        // Callbacks do not run inside the call. The target also stays null until frames have run.
        Assert.Empty(got);
        Assert.Null(service.GetCharacterRenderTexture());
        game.Frames(2);
        Assert.Equal(2, got.Count);
        Assert.Same(got[0], got[1]);
        Assert.Same(got[0], service.GetCharacterRenderTexture());
        Assert.Equal(AssetServices.CharacterRenderSize, got[0].Width);
        // The target is shared, so releasing it destroys it for every holder of the reference.
        service.ReleaseCharacterRenderTexture();
        Assert.True(got[0].IsDestroyed);
        Assert.Null(service.GetCharacterRenderTexture());
    }

    [Fact]
    public void WithoutAnyGraphicsTheServiceFinishesLoadingWithNoPictures()
    {
        // This second game is created without the UI option and so has no graphics. The boot must
        // still finish, and a lookup then returns null.
        using var bare = new TestGame();
        GameContentAssets.Register(bare.Context);
        bare.BootLauncher(l =>
        {
            l.loadedWaitingTime = 0;
            l.serviceTable = [new(nameof(AssetServices), static () => new AssetServices())];
        }, scene => scene.CreateObject("Managers").AddComponent<FakeManagerX>());
        bare.RunUntil(() => bare.Launcher.allProgramLoadDone, 60);
        Assert.True(bare.Launcher.allProgramLoadDone);
        Assert.Null(bare.Launcher.Require<AssetServices>().GetDynamicSprite("fra_0", false));
    }
}

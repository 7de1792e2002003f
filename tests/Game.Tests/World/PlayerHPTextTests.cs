/*
 * Builds the whole game with its UI and the config files from the output folder, then checks the
 * health number drawn over the player. The test sets health through the GameManager, runs one
 * recorded frame, and compares both the text held by the look component and the textures drawn
 * near the bar's screen point.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Content.World;
using Liyuan.Game.Framework;
using Liyuan.Game.Tests.Support;
using Liyuan.Game.World;

namespace Liyuan.Game.Tests.World;

/// <summary>The player's health number on its floating bar, in the play scene as the game builds it.</summary>
public sealed class PlayerHPTextTests
{
    [Fact]
    public void TheHealthNumberIsDrawnOnTheBarAndFollowsTheGameManagersText()
    {
        using var game = new TestGame(withUI: true);
        game.Context.ConfigSource = new FileConfigTextSource(Path.Combine(AppContext.BaseDirectory, "assets", "config"), game.Host.Dispatcher);
        game.Host.AddSystem(EnginePhase.DrawUI, new WorldOverlaySystem(game.Graphics!));
        var launcher = GameBootstrap.Build(game.Context);
        game.RunUntil(() => launcher.allProgramLoadDone || launcher.bootError != null, 1000);
        // A boot error also ends the wait above, so its text becomes the failure message here.
        Assert.True(launcher.allProgramLoadDone, launcher.bootError ?? "the boot did not finish");
        var gm = launcher.Require<GameManager>();
        var look = game.Scene.FindObjectOfType<PlayerHPTextLook>();
        Assert.NotNull(look);
        Assert.Same(gm.playerHPCanvas, look!.Transform);

        // The camera settles over the player at the start.
        game.Seconds(2);
        // 57.2 must show as 58: the number is rounded up.
        gm.UpdatePlayerHPInfo(57.2f, 100f);
        var graphics = game.Graphics!;
        // Recording is switched on before the frame is begun, so that the frame's draws are kept.
        graphics.Recording = true;
        graphics.BeginFrame(null);
        game.Frames(1);
        Assert.Equal("58", look.ShownText);
        var overlay = look.GameObject.GetComponent<WorldOverlay>()!;
        Assert.True(overlay.IsOnScreen);
        // Two digits and their shadows, centred on the bar's point.
        var glyphs = graphics.Records.Where(r => r.Kind == DrawKind.Texture && Vector2.Distance(r.Rect.Center, overlay.ScreenPoint) < 30f).ToList();
        Assert.Equal(4, glyphs.Count);
        Assert.InRange(glyphs.Average(r => r.Rect.Center.X), overlay.ScreenPoint.X - 2f, overlay.ScreenPoint.X + 2f);

        gm.UpdatePlayerHPInfo(1234f, 2000f);
        // Begins a new frame, since the count below must hold only the draws of the new text.
        graphics.BeginFrame(null);
        game.Frames(1);
        Assert.Equal(gm.playerHPText, look.ShownText);
        Assert.NotEqual("58", look.ShownText);
        // Each character is drawn twice, as glyph and shadow. The radius grows from 30 to 40
        // because the longer text reaches further from the centre.
        Assert.Equal(2 * look.ShownText.Length, graphics.Records.Count(r => r.Kind == DrawKind.Texture && Vector2.Distance(r.Rect.Center, overlay.ScreenPoint) < 40f));
    }
}

/*
 * Covers what happens after the player dies: the mask, the death panel with its countdown, and the
 * ways back to life. The constructor kills a player standing at (4, 0, 6), and OpenedScreen then
 * waits for the panel, so it has to run before a test touches a button. The plain revive puts the
 * player at the origin, with one health when the countdown ends, while a rewarded video revives on
 * the spot with full health and a spell of invulnerability. Tests with a video call Bridge before
 * OpenedScreen, so that the ad has time to load during the wait.
 */
using System.Numerics;
using Liyuan.Game.Combat;
using Liyuan.Game.Combat.UI;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Online;

namespace Liyuan.Game.Tests.Combat;

public sealed class DeathScreenTests : IDisposable
{
    private readonly CombatGame game = CombatGame.Boot(withUI: true);
    private readonly Player player;
    private readonly UIManager ui;

    public DeathScreenTests()
    {
        player = game.SpawnPlayer(new Vector3(4f, 0f, 6f));
        ui = game.Launcher.Require<UIManager>();
        // The killing stats are a clone, so the player's own attack stays as it was.
        var killer = player.selfPropertyConfig.Clone();
        killer.baseAttack = 10_000f;
        player.OnBeingHit(killer);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Checks both sides of the opening delay: the mask is up right after death and gone 3.1
    /// seconds later, when the panel is open. The time spent here also counts towards the ad's
    /// loading.
    /// </summary>
    private UI_PlayerDeath OpenedScreen()
    {
        Assert.True(ui.mask!.ActiveSelf);
        game.Game.Seconds(3.1);
        Assert.False(ui.mask.ActiveSelf);
        var screen = ui.GetWindows<UI_PlayerDeath>()!;
        Assert.NotNull(screen);
        Assert.True(screen.isOpening);
        return screen;
    }

    [Fact]
    public void CountdownRevivesAtHomeWithOneHealthAtTheSixthFiring()
    {
        var screen = OpenedScreen();
        Assert.Equal("立即复活5s", screen.keepFightingText.Text);
        var labels = new List<string>();
        // The label starts at 5s and drops by one a second, so five steps end at 0s with the
        // player still dead. Only the sixth second revives.
        for (var s = 0; s < 5; s++)
        {
            game.Game.Seconds(1.0);
            labels.Add(screen.keepFightingText.Text);
        }
        Assert.Equal(["立即复活4s", "立即复活3s", "立即复活2s", "立即复活1s", "立即复活0s"], labels);
        Assert.True(player.isDeath);
        game.Game.Seconds(1.0);
        Assert.False(player.isDeath);
        Assert.Equal(1, player.currentHP);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Assert.False(screen.isOpening);
        Assert.Equal("立即复活", screen.keepFightingText.Text);
    }

    [Fact]
    public void VideoButtonStopsTheCountdownEvenWhenNoVideoComes()
    {
        var screen = OpenedScreen();
        game.Game.Seconds(2.0);
        screen.keepFightingButton.Click();
        Assert.Equal("立即复活", screen.keepFightingText.Text);
        Assert.Equal(1, screen.VideoRequests);
        // Ten seconds is longer than the six the countdown needs, so a countdown still running
        // would have revived the player by now.
        game.Game.Seconds(10);
        Assert.True(player.isDeath);
        Assert.True(screen.isOpening);

        // Calls the reward callback by hand, in place of a finished video.
        screen.KeepFightingCallBack();
        Assert.False(player.isDeath);
        Assert.Equal(player.maxHP, player.currentHP);
        Assert.Equal(new Vector3(4f, 0f, 6f), player.Transform.Position);
        Assert.True(player.isGodMod);
        Assert.False(screen.isOpening);
    }

    /// <summary>The SDK bridge with its reward-video stand-in (loaded before the screen opens).</summary>
    private SdkManager Bridge()
    {
        // Host and Ads are set before Init and OnStart, and the finished bridge is then handed to
        // the launcher. The ad takes 0.5 seconds to load and 2 seconds to play, and the waits in
        // the video tests are chosen around these two numbers.
        var host = game.Game.Host;
        var sdk = game.Game.Scene.CreateObject("SdkManager").AddComponent<SdkManager>();
        sdk.Host = host;
        sdk.Ads = new RewardVideoStandIn(host) { LoadDelaySeconds = 0.5, VideoSeconds = 2 };
        sdk.Init();
        sdk.OnStart();
        game.Launcher.sdkManager = sdk;
        return sdk;
    }

    // Lets the stand-in's worker reports land, then runs frames so the bridge acts on them on the main thread.
    private void Settle(SdkManager sdk, double seconds)
    {
        // Game time moves first so that due reports are sent, then the worker's reports are
        // awaited in real time, and the extra frames let the main thread handle them. Asserting
        // without those frames could read the state too early.
        game.Game.Seconds(seconds);
        Assert.True(sdk.Ads!.Reports.Wait(TimeSpan.FromSeconds(10)));
        game.Game.Frames(3);
    }

    [Fact]
    public void AWatchedVideoRevivesInPlaceOnceOnTheMainThread()
    {
        var sdk = Bridge();
        var screen = OpenedScreen();
        Settle(sdk, 0);
        Assert.True(sdk.rewardVideoAdLoadSuccess);
        var revives = new List<int>();
        // Records the thread of each health change that leaves the player invulnerable at full
        // health, which marks a video revive. One entry equal to mainThreadId proves both that it
        // happened once and where it ran.
        player.HPChanged += (hp, max) =>
        {
            if (player.isGodMod && hp == max) revives.Add(Environment.CurrentManagedThreadId);
        };
        screen.keepFightingButton.Click();
        Assert.True(sdk.rewardVideoPulling);
        screen.keepFightingButton.Click(); // a tap while the video shows does nothing
        Assert.Equal(1, screen.VideoRequests);
        Assert.Equal("立即复活", screen.keepFightingText.Text);
        game.Game.Seconds(1.0);
        Assert.True(player.isDeath);

        // With the second already run, this makes 2.2 seconds, just past the 2-second video. The
        // further Settle gives a second revive the chance to show up.
        Settle(sdk, 1.2);
        Settle(sdk, 0.1);
        Assert.Equal([sdk.mainThreadId], revives);
        Assert.False(player.isDeath);
        Assert.Equal(player.maxHP, player.currentHP);
        Assert.Equal(new Vector3(4f, 0f, 6f), player.Transform.Position);
        Assert.True(player.isGodMod);
        Assert.False(screen.isOpening);
        game.Game.Seconds(3.1);
        Assert.False(player.isGodMod);
        Assert.Single(revives);
    }

    [Fact]
    public void AVideoClosedEarlyLeavesThePlayerDeadWithThePanelOpenAndNoCountdown()
    {
        var sdk = Bridge();
        var screen = OpenedScreen();
        Settle(sdk, 0);
        screen.keepFightingButton.Click();
        Assert.True(sdk.rewardVideoPulling);
        // A quarter of the 2-second video has played when it is closed, so no reward is due.
        game.Game.Seconds(0.5);
        sdk.Ads!.CloseEarly();
        Settle(sdk, 0);
        Assert.False(sdk.rewardVideoPulling);
        game.Game.Seconds(8);
        Assert.True(player.isDeath);
        Assert.False(player.isGodMod);
        Assert.True(screen.isOpening);
        Assert.Equal("立即复活", screen.keepFightingText.Text);

        // Either button still works: the plain revive.
        screen.rebirthButton.Click();
        Assert.False(player.isDeath);
        Assert.Equal(1, player.currentHP);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
    }

    [Fact]
    public void RebirthButtonRevivesAtOnce()
    {
        var screen = OpenedScreen();
        screen.rebirthButton.Click();
        Assert.False(player.isDeath);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        var hp = player.currentHP;
        // The player is disabled and marked dead again by hand, so only a leftover countdown could
        // bring it back. Seven seconds covers its six firings.
        player.Enabled = false;
        // The cancelled countdown must not revive a second time.
        player.isDeath = true;
        game.Game.Seconds(7);
        Assert.True(player.isDeath);
        Assert.Equal(hp, player.currentHP);
    }
}

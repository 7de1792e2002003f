using Liyuan.Engine.Net;
using Liyuan.Engine.Storage;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Online;

/// <summary>
/// Puts the backend client and the SDK bridge (with the account, video and analytics stand-ins) in the scene and
/// hands them to the launcher, so the boot runs the login chain before the game starts.
/// </summary>
public static class OnlineBootstrap
{
    /// <summary>Creates "NetWorkScript" and "SdkManager" over <paramref name="http"/> and the device store.</summary>
    public static (NetWorkScript Net, SdkManager Sdk) Build(GameContext context, IHttpService http, IKeyValueStore? store, OnlineSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var scene = context.Scene;
        var net = scene.CreateObject(nameof(NetWorkScript)).AddComponent<NetWorkScript>();
        net.LocalStore = store;
        net.Http = http;
        net.Logger = context.CreateLogger(nameof(NetWorkScript));
        var sdk = scene.CreateObject(nameof(SdkManager)).AddComponent<SdkManager>();
        sdk.Logger = context.CreateLogger(nameof(SdkManager));
        settings.Apply(net, sdk);
        sdk.UseStandIns(context.Host, http, store, net);
        if (context.UI != null && sdk.Ads is { } ads) ads.ShowView = v => UI_RewardVideo.Show(context, v);
        net.sdkManager = sdk;
        return (net, sdk);
    }

    /// <summary>Hands the two to the launcher before it wakes.</summary>
    public static void Attach(GameLanuncher launcher, NetWorkScript net, SdkManager sdk)
    {
        launcher.netWorkScript = net;
        launcher.sdkManager = sdk;
        net.Launcher = launcher;
    }
}

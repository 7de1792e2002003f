namespace Liyuan.Game.Online;

/// <summary>
/// Deployment settings of the online side (backend addresses, switches, SDK ids and keys). The App fills them from
/// appsettings.json, the environment and the command line; none of the ids or keys has a built-in value.
/// </summary>
public sealed class OnlineSettings
{
    /// <summary>Use <see cref="TestUrl"/> instead of <see cref="ReleaseUrl"/>.</summary>
    public bool IsTest { get; set; }

    /// <summary>Development switch: after the account login, leave the backend alone (no login, download or upload).</summary>
    public bool SkipLoadData { get; set; }

    /// <summary>Development switch: a full upload clears every module on the server instead.</summary>
    public bool UploadEmptyData { get; set; }

    /// <summary>The game's application id, sent with every request and part of two signatures.</summary>
    public string AppId { get; set; } = "";

    /// <summary>Client version sent with every request.</summary>
    public string Version { get; set; } = "1";

    /// <summary>Base URL of the release backend, ending in "/".</summary>
    public string ReleaseUrl { get; set; } = "";

    /// <summary>Base URL of the test backend, ending in "/".</summary>
    public string TestUrl { get; set; } = "";

    /// <summary>World-time endpoint for Asia/Shanghai; empty: the backend's own "api/timezone/Asia/Shanghai".</summary>
    public string WorldTimeUrl { get; set; } = "";

    /// <summary>Analytics app key.</summary>
    public string AnalyticsAppKey { get; set; } = "";

    /// <summary>Analytics channel id.</summary>
    public string AnalyticsChannel { get; set; } = "";

    /// <summary>The account SDK's client id.</summary>
    public string AccountClientId { get; set; } = "";

    /// <summary>Advertisement app id.</summary>
    public string AdAppId { get; set; } = "";

    /// <summary>Reward-video slot id.</summary>
    public string RewardVideoSlotId { get; set; } = "";

    /// <summary>User id passed with each video request.</summary>
    public string AdUserId { get; set; } = "";

    /// <summary>Scenario id passed with each video request.</summary>
    public string AdScenarioId { get; set; } = "";

    /// <summary>Write the SDK bridge's diagnostic logs.</summary>
    public bool ShowSdkLog { get; set; }

    /// <summary>Puts the settings on the backend client and the SDK bridge.</summary>
    public void Apply(NetWorkScript net, SdkManager? sdk)
    {
        ArgumentNullException.ThrowIfNull(net);
        net.isTest = IsTest;
        net.skipLoadData = SkipLoadData;
        net.uploadEmptyData = UploadEmptyData;
        net.appid = AppId;
        net.version = Version;
        net.releaseURL = ReleaseUrl;
        net.testURL = TestUrl;
        net.worldTimeURL = WorldTimeUrl;
        if (sdk is null) return;
        sdk.showLog = ShowSdkLog;
        sdk.Settings = this;
    }
}

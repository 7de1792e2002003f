using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Liyuan.Engine.Net;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Online;

// The server clock: the one-second tick, the day change, the world-time refresh on return to the foreground.
public partial class NetWorkScript
{
    // ---- clock ----

    /// <summary>The one-second step once the boot is done: the upload timer, then the clock.</summary>
    public void OnSecondsUpdate(long _)
    {
        ForMinutesUpLoadData();
        CheckLoginValidDuration();
    }

    /// <summary>Advances the server clock by one second and moves the day at midnight.</summary>
    public void CheckLoginValidDuration()
    {
        serverTime = serverTime.AddSeconds(1);
        if (serverTime.Date != serverToDay.Date)
        {
            serverToDay = serverTime.Date;
            // The daily rules that watch the stream reset while the game stays open across midnight.
            netDaysChange.OnNext(true);
        }
    }

    /// <summary>The application is back in front: refresh the clock, then let the owners catch up.</summary>
    public void BackToFront() => GetServerTime();

    /// <summary>Asks the world-time service for the time; keeps the local clock when that fails.</summary>
    public void GetServerTime()
    {
        var url = string.IsNullOrEmpty(worldTimeURL) ? NetURL + DefaultWorldTimeRoute : worldTimeURL;
        if (Http is not { } http)
        {
            AfterServerTime();
            return;
        }

        http.Get(url, RequestTimeoutSeconds, result =>
        {
            if (result.IsSuccess && TryReadWorldTime(result.Body, out var time)) serverTime = time;
            else Logger.LogWarning("获取世界时间失败 使用本地时钟 {Error}", result.IsSuccess ? "datetime" : result.Error);
            AfterServerTime();
        });
    }

    /// <summary>Reads "datetime" (ISO-8601 with offset) as the UTC+8 wall clock that the server clock keeps.</summary>
    public static bool TryReadWorldTime(string body, out DateTime time)
    {
        time = default;
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("datetime", out var dt) || dt.ValueKind != JsonValueKind.String) return false;
            if (!DateTimeOffset.TryParse(dt.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.None, out var offset)) return false;
            time = DateTime.SpecifyKind(offset.ToOffset(TimeSpan.FromHours(8)).DateTime, DateTimeKind.Unspecified);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void AfterServerTime()
    {
        serverToDay = serverTime.Date;
        if (LauncherOrNull is not { } l) return;
        if (l.TryGetService<GameServices>(out var game)) game.BackToFront();
        if (l.TryGetService<Meta.ShopServices>(out var shop)) shop.BackToFront();
        if (l.TryGetService<UserDataServices>(out var user)) user.BackToFront();
    }
}

using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Liyuan.Engine.Net;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Online;

// The signed form every request carries, and sending it: one reply or one failure per request.
public partial class NetWorkScript
{
    // ---- requests ----

    /// <summary>A new form with the identity and the three signatures; the route's own fields go after these.</summary>
    public List<KeyValuePair<string, string>> NewFormData()
    {
        var t = TimeTicks.ToString(CultureInfo.InvariantCulture);
        var uid = netLocalData.uid;
        formData = new List<KeyValuePair<string, string>>(10)
        {
            new("uid", uid),
            new("appid", appid),
            new("token", netLocalData.token),
            new("version", version),
            new("server_id", "1"),
            new("sign1", Base64(uid + appid + t)),
            new("sign2", t),
            new("sign3", MD5(t + uid + appid)),
        };
        return formData;
    }

    /// <summary>Standard Base64 (padded) of the UTF-8 bytes of <paramref name="text"/>.</summary>
    public static string Base64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>MD5 of the UTF-8 bytes of <paramref name="text"/>, 32 lowercase hexadecimal digits.</summary>
    public static string MD5(string text) => GetMd5Hash(text);

    /// <summary>MD5 of the UTF-8 bytes of <paramref name="input"/>, 32 lowercase hexadecimal digits.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "The backend's signed form is MD5 by protocol; it names the request, it guards no secret.")]
    public static string GetMd5Hash(string input) =>
        Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(input)));

    /// <summary>
    /// One request with the current form: success with the parsed reply on status 200, otherwise the failure is
    /// logged with one of the three texts and <paramref name="fail"/> runs. Each callback runs at most once.
    /// </summary>
    public void SingleNetWorkBase(string routing, CallBack<JsonElement> success, CallBack fail)
    {
        SendForm(routing, formData, reply =>
        {
            switch (reply.Kind)
            {
                case NetReplyKind.Transport:
                    Logger.LogError("{Error}", reply.Error);
                    fail();
                    break;
                case NetReplyKind.NoStatus:
                    Logger.LogError("通信错误 返回内容没有 status_code");
                    fail();
                    break;
                case NetReplyKind.Status when reply.Code != 200:
                    Logger.LogError("通信出错 错误码: {Code}", reply.Code);
                    fail();
                    break;
                default:
                    success(reply.Root);
                    break;
            }
        });
    }

    /// <summary>
    /// Sends <paramref name="fields"/> to the route. A 401 on any route but the login means the session ran out:
    /// the client logs in again once and resends the request with the fresh identity before reporting.
    /// </summary>
    internal void SendForm(string routing, List<KeyValuePair<string, string>> fields, Action<NetReply> done, bool mayRelogin = true)
    {
        var snapshot = fields.ToArray();
        if (Http is not { } http)
        {
            Post(() => done(NetReply.Failed("没有可用的网络服务")));
            return;
        }

        http.PostForm(NetURL + routing, snapshot, RequestTimeoutSeconds, result =>
        {
            var reply = NetReply.From(result);
            if (reply.Kind == NetReplyKind.Status) netwrokJson = reply.Root;
            if (mayRelogin && reply.Kind == NetReplyKind.Status && reply.Code == 401 && routing != NET_ACCOUNT_LOGIN_ROUTING)
            {
                Relogin(ok =>
                {
                    if (!ok)
                    {
                        done(reply);
                        return;
                    }

                    var again = NewFormData();
                    for (var i = CommonFieldCount; i < snapshot.Length; i++) again.Add(snapshot[i]);
                    SendForm(routing, again, done, mayRelogin: false);
                });
                return;
            }

            done(reply);
        });
    }

    private void Post(Action action)
    {
        if (LauncherOrNull is { } l) l.Context.Host.Dispatcher.Post(action);
        else action();
    }
}

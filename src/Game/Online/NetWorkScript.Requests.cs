using System.Security.Cryptography;
using System.Text.Json;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Online;

// Claims and redemptions granted exactly once on this device too: each carries a request id (128 random bits) that
// is in the device store before the request goes out; a request whose reply was lost is sent again with the same
// id, and the server answers a repeated id with the original grant. The device grants each id once and records
// that it did in the same store write as the profile that holds the grant.
public partial class NetWorkScript
{
    /// <summary>Device store key of the request ledger: ids waiting for their reply, and ids already granted.</summary>
    public const string RequestIdsKey = "NetRequestIds";

    /// <summary>The form field of a request id.</summary>
    public const string RequestIdField = "request_id";

    /// <summary>Times a request whose reply was lost is sent again (with the same id) before it counts as failed.</summary>
    public const int RequestRetries = 2;

    // Enough to recognise any repeat still in flight; older ids can no longer come back.
    private const int GrantedIdsKept = 64;

    private static readonly JsonSerializerOptions LedgerJson = new() { IncludeFields = true };

    private RequestLedger? requestLedger;

    /// <summary>What is kept under <see cref="RequestIdsKey"/>.</summary>
    public sealed class RequestLedger
    {
        /// <summary>The id of each claim or redemption sent and not yet settled, by what it claims ("mail:12", "gift:CODE").</summary>
        public Dictionary<string, string> pending = new();

        /// <summary>Ids whose reward this device has granted, newest last.</summary>
        public List<string> granted = new();
    }

    /// <summary>The ledger as last stored (read from the device store on first use).</summary>
    public RequestLedger Requests => requestLedger ??= ReadLedger();

    /// <summary>The request id for <paramref name="target"/>: the one already waiting, or a new one stored before it is used.</summary>
    internal string RequestIdFor(string target)
    {
        if (Requests.pending.TryGetValue(target, out var id)) return id;
        id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        Requests.pending[target] = id;
        SaveLedger();
        return id;
    }

    /// <summary>
    /// Sends a claim or redemption of <paramref name="target"/> with its request id. A lost reply is retried with
    /// the same id; a refusal settles the request; a success runs <paramref name="success"/> unless this device has
    /// already granted that id, in which case <paramref name="duplicate"/> runs instead. The caller grants in
    /// <paramref name="success"/> and then calls <see cref="CommitGrants"/>.
    /// </summary>
    internal void SendOnce(string routing, string target, List<KeyValuePair<string, string>> form, CallBack<JsonElement> success, CallBack fail, CallBack duplicate)
    {
        var id = RequestIdFor(target);
        form.Add(new(RequestIdField, id));
        SendOnceAttempt(routing, target, id, form, success, fail, duplicate, RequestRetries);
    }

    private void SendOnceAttempt(string routing, string target, string id, List<KeyValuePair<string, string>> form,
        CallBack<JsonElement> success, CallBack fail, CallBack duplicate, int retriesLeft)
    {
        SendForm(routing, form, reply =>
        {
            switch (reply.Kind)
            {
                case NetReplyKind.Transport when retriesLeft > 0:
                    // The server may have granted it already: the same id makes the retry safe.
                    Logger.LogWarning("请求未收到回复 以同一请求编号重试: {Route} {Error}", routing, reply.Error);
                    SendOnceAttempt(routing, target, id, form, success, fail, duplicate, retriesLeft - 1);
                    return;
                case NetReplyKind.Transport:
                    // Still waiting: the id stays, so the next try of the same claim asks with it again.
                    Logger.LogError("{Error}", reply.Error);
                    fail();
                    return;
                case NetReplyKind.NoStatus:
                    Logger.LogError("通信错误 返回内容没有 status_code");
                    fail();
                    return;
                case NetReplyKind.Status when reply.Code != 200:
                    Logger.LogError("通信出错 错误码: {Code}", reply.Code);
                    SettleRequest(target, id);
                    fail();
                    return;
            }

            if (Requests.granted.Contains(id))
            {
                Logger.LogWarning("该请求的奖励已发放 不再重复发放: {Target}", target);
                SettleRequest(target, id);
                duplicate();
                return;
            }

            success(reply.Root);
        });
    }

    /// <summary>
    /// Records that the rewards of <paramref name="targets"/> are granted, in one store write with the profile that
    /// now holds them: after a crash the store has both or neither, and a repeated reply is never granted twice.
    /// </summary>
    internal void CommitGrants(IEnumerable<string> targets)
    {
        var changed = false;
        foreach (var target in targets)
        {
            if (!Requests.pending.Remove(target, out var id)) continue;
            Requests.granted.Add(id);
            changed = true;
        }

        if (!changed) return;
        if (Requests.granted.Count > GrantedIdsKept) Requests.granted.RemoveRange(0, Requests.granted.Count - GrantedIdsKept);
        var ledgerText = JsonSerializer.Serialize(Requests, LedgerJson);
        if (LocalStore is not { } store) return;
        if (LauncherOrNull is { } l && l.TryGetService<UserDataServices>(out var user))
            store.SetMany([new(ModuleKey(DataModuleType.user), user.GetDataJson()), new(RequestIdsKey, ledgerText)]);
        else store.SetString(RequestIdsKey, ledgerText);
    }

    /// <summary>The target text of a mail claim.</summary>
    internal static string MailTarget(int mailId) => "mail:" + mailId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The target text of a gift code, written as the server compares codes (case, spaces and dashes ignored).</summary>
    internal static string GiftTarget(string code) => "gift:" + code.Replace(" ", "", StringComparison.Ordinal).Replace("-", "", StringComparison.Ordinal).ToUpperInvariant();

    private void SettleRequest(string target, string id)
    {
        if (Requests.pending.TryGetValue(target, out var waiting) && waiting == id)
        {
            Requests.pending.Remove(target);
            SaveLedger();
        }
    }

    private void SaveLedger() => LocalStore?.SetString(RequestIdsKey, JsonSerializer.Serialize(Requests, LedgerJson));

    private RequestLedger ReadLedger()
    {
        if (LocalStore is not { } store || !store.HasKey(RequestIdsKey)) return new RequestLedger();
        try
        {
            var read = JsonSerializer.Deserialize<RequestLedger>(store.GetString(RequestIdsKey), LedgerJson);
            return new RequestLedger { pending = read?.pending ?? new(), granted = read?.granted ?? new() };
        }
        catch (JsonException)
        {
            Logger.LogWarning("请求记录无法读取 重新创建");
            return new RequestLedger();
        }
    }
}

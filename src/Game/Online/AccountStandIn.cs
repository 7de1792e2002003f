using System.Security.Cryptography;
using System.Text.Json;
using Liyuan.Engine.Net;
using Liyuan.Engine.Storage;

namespace Liyuan.Game.Online;

/// <summary>
/// Stands in for the platform account SDK, against the backend's account service. The first run creates a guest
/// account silently from a random device secret kept in the identity file (and, for older versions, in the device
/// store); later runs sign in to the same account. A secret that cannot be put on disk is never sent: the account it
/// would create could not be found again. The secret and the access token never reach a log.
/// </summary>
public sealed class AccountStandIn
{
    /// <summary>Device store key of the device secret.</summary>
    public const string DeviceSecretKey = "AccountDeviceSecret";

    /// <summary>The refusal's text when the secret of a new account cannot be kept.</summary>
    public const string StorageFullText = "存储空间不足，无法创建账号";

    /// <summary>The error code of that refusal (no service answered it).</summary>
    public const int StorageFullCode = -28;

    private readonly IHttpService http;
    private readonly IKeyValueStore? store;
    private readonly DeviceIdentity? identity;
    private readonly Func<string> baseUrl;
    private string accessToken = "";
    // A secret made in this run and not yet on disk: a retry writes the same one again.
    private string? pendingSecret;

    public AccountStandIn(IHttpService http, IKeyValueStore? store, Func<string> baseUrl, DeviceIdentity? identity = null)
    {
        this.http = http;
        this.store = store;
        this.baseUrl = baseUrl;
        this.identity = identity;
    }

    /// <summary>The client id given at initialisation.</summary>
    public string ClientId { get; private set; } = "";

    /// <summary>Initialises with the client id (the stand-in only keeps it).</summary>
    public void Init(string clientId) => ClientId = clientId;

    /// <summary>The current access token, or null when nobody is logged in in this run.</summary>
    public string? CurrentAccessToken => accessToken.Length > 0 ? accessToken : null;

    /// <summary>The interactive login: signs in as the device's guest (created on first use).</summary>
    public void Login(Action<AccountProfile?, AccountError?> done)
    {
        if (DeviceSecret() is not { } secret)
        {
            done(null, new AccountError(StorageFullCode, StorageFullText));
            return;
        }

        http.PostForm(baseUrl() + "account/guest", [new("device_secret", secret)], NetWorkScript.RequestTimeoutSeconds, result =>
        {
            if (!TryData(result, out var d) || !Text(d, "access_token", out var token) || !Text(d, "open_id", out var open))
            {
                done(null, Describe(result));
                return;
            }

            accessToken = token;
            Text(d, "name", out var name);
            done(new AccountProfile(open, token, name), null);
        });
    }

    /// <summary>Fetches the profile of the current login.</summary>
    public void FetchProfile(Action<AccountProfile?, AccountError?> done)
    {
        var token = accessToken;
        http.PostForm(baseUrl() + "account/profile", [new("access_token", token)], NetWorkScript.RequestTimeoutSeconds, result =>
        {
            if (!TryData(result, out var d) || !Text(d, "open_id", out var open))
            {
                if (result.HasReply) accessToken = "";
                done(null, Describe(result));
                return;
            }

            Text(d, "name", out var name);
            done(new AccountProfile(open, token, name), null);
        });
    }

    // The identity file first, then its backup, then the copy an older version kept in the device store; a new
    // secret only when none of them holds one, and only once it is on disk.
    private string? DeviceSecret()
    {
        if (identity?.Read() is { } kept)
        {
            identity.RepairBackup(kept);
            if (store is not null && store.GetString(DeviceSecretKey) != kept) store.SetString(DeviceSecretKey, kept);
            return kept;
        }

        var secret = pendingSecret;
        var inStore = false;
        if (secret is null && store is not null && store.HasKey(DeviceSecretKey) && store.GetString(DeviceSecretKey) is { Length: >= 32 } old)
        {
            secret = old;
            inStore = true;
        }

        secret ??= Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        pendingSecret = secret;
        if (identity is not null)
        {
            // A secret already kept in the store has its account; only a new one must wait for the disk.
            if (!identity.TryWrite(secret) && !inStore) return null;
            store?.SetString(DeviceSecretKey, secret);
        }
        else if (store is not null)
        {
            store.SetString(DeviceSecretKey, secret);
            if (!store.Save()) return null;
        }

        pendingSecret = null;
        return secret;
    }

    // A reply with a status code is the service's own refusal; anything else is a failure to reach it.
    private static AccountError Describe(HttpResult result)
    {
        if (!result.HasReply) return new AccountError(null, result.Error);
        try
        {
            using var doc = JsonDocument.Parse(result.Body);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("status_code", out var c) && c.TryGetInt32(out var code))
            {
                var message = root.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() ?? "" : "";
                return new AccountError(code, message.Length > 0 ? message : "account service refused");
            }

            return new AccountError(null, "account service reply without status_code");
        }
        catch (JsonException)
        {
            return new AccountError(null, "account service reply is not JSON");
        }
    }

    private static bool TryData(HttpResult result, out JsonElement data)
    {
        data = default;
        if (!result.IsSuccess) return false;
        try
        {
            using var doc = JsonDocument.Parse(result.Body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("status_code", out var c) || !c.TryGetInt32(out var code)
                || code != 200 || !root.TryGetProperty("data", out var d) || d.ValueKind != JsonValueKind.Object) return false;
            data = d.Clone();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool Text(JsonElement d, string name, out string value)
    {
        value = d.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        return value.Length > 0;
    }
}

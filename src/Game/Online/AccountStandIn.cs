using System.Security.Cryptography;
using System.Text.Json;
using Liyuan.Engine.Net;
using Liyuan.Engine.Storage;

namespace Liyuan.Game.Online;

/// <summary>
/// Stands in for the platform account SDK, against the backend's account service. The first run creates a guest
/// account silently from a random device secret kept in the device store; later runs sign in to the same account.
/// The secret and the access token never reach a log.
/// </summary>
public sealed class AccountStandIn
{
    /// <summary>Device store key of the device secret.</summary>
    public const string DeviceSecretKey = "AccountDeviceSecret";

    private readonly IHttpService http;
    private readonly IKeyValueStore? store;
    private readonly Func<string> baseUrl;
    private string accessToken = "";

    public AccountStandIn(IHttpService http, IKeyValueStore? store, Func<string> baseUrl)
    {
        this.http = http;
        this.store = store;
        this.baseUrl = baseUrl;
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
        var secret = DeviceSecret();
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

    private string DeviceSecret()
    {
        if (store is not null && store.HasKey(DeviceSecretKey))
        {
            var kept = store.GetString(DeviceSecretKey);
            if (kept.Length >= 32) return kept;
        }

        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        store?.SetString(DeviceSecretKey, secret);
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

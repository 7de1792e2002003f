using System.Security.Cryptography;
using System.Text;
using Xunit;

namespace Liyuan.Server.Tests.Support;

/// <summary>
/// Talks to the backend the way the game does: the common form (uid, appid, token, version, server_id,
/// sign1 to sign3) on every game request, the account's open id and access token for the login, the backend
/// uid and session token afterwards.
/// </summary>
public sealed class GameClient(HttpClient http)
{
    public const string AppId = "liyuan-test";

    public string DeviceSecret { get; } = RandomSecret();

    public string OpenId { get; private set; } = string.Empty;

    public string AccessToken { get; private set; } = string.Empty;

    public string Name { get; private set; } = string.Empty;

    public string Uid { get; set; } = string.Empty;

    public string Token { get; set; } = string.Empty;

    public long Ticks { get; set; } = 638_800_000_000_000_000;

    public Reply? LoginReply { get; private set; }

    public static string RandomSecret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));

    public async Task GuestAsync()
    {
        var reply = await PostRawAsync("account/guest", [("device_secret", DeviceSecret)]);
        Assert.Equal(200, reply.Status);
        OpenId = reply.Data.GetProperty("open_id").GetString()!;
        AccessToken = reply.Data.GetProperty("access_token").GetString()!;
        Name = reply.Data.GetProperty("name").GetString()!;
    }

    /// <summary>Account login (when not done yet) and backend login; afterwards the client holds the session.</summary>
    public async Task<Reply> LoginAsync()
    {
        if (OpenId.Length == 0)
        {
            await GuestAsync();
        }

        var reply = await TapLoginAsync(OpenId, AccessToken);
        Assert.True(reply.Status == 200, reply.Raw);
        Uid = reply.Data.GetProperty("uid").GetString()!;
        Token = reply.Data.GetProperty("token").GetString()!;
        LoginReply = reply;
        return reply;
    }

    public Task<Reply> TapLoginAsync(string openId, string accessToken) =>
        PostRawAsync("api/kv/taplogin", Form(openId, accessToken, ("name", Name), ("openid", openId)));

    /// <summary>A game request with the current identity and the route's own fields.</summary>
    public Task<Reply> PostAsync(string route, params (string Key, string Value)[] fields) => PostRawAsync(route, Form(Uid, Token, fields));

    public List<(string Key, string Value)> Form(string uid, string token, params (string Key, string Value)[] fields)
    {
        var t = Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var form = new List<(string, string)>
        {
            ("uid", uid),
            ("appid", AppId),
            ("token", token),
            ("version", "1"),
            ("server_id", "1"),
            ("sign1", Convert.ToBase64String(Encoding.UTF8.GetBytes(uid + AppId + t))),
            ("sign2", t),
            ("sign3", Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(t + uid + AppId)))),
        };
        form.AddRange(fields);
        return form;
    }

    public async Task<Reply> PostRawAsync(string route, IEnumerable<(string Key, string Value)> fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        using var response = await http.PostAsync(route, content);
        return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}

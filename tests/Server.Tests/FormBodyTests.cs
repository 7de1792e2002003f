/*
 * Pins down how POST bodies are read: which content types are accepted, which encodings are
 * malformed and how large a body or a field may be. Valid fields are encoded first and a raw tail
 * is appended, so broken input reaches the server exactly as written. The helpers build the
 * request by hand because ordinary form content would escape the text and set its own content
 * type. Refusals are read from the status inside the reply, as the HTTP status stays 200.
 */
using System.Net.Http.Headers;
using System.Text;
using Liyuan.Server.Tests.Support;
using Xunit;

namespace Liyuan.Server.Tests;

public sealed class FormBodyTests
{
    /// <summary>
    /// Type rows show that case is ignored and charset=utf-8 is allowed, while a longer name,
    /// another charset or no type gives 415. The 400 rows include NUL both escaped and raw, in
    /// value and in name, and percent signs not followed by two hex digits. For size, 70 * 1024 is
    /// above the 64 * 1024 body limit set by the test; 17 * 1024 fits the body but not a field, and
    /// 15 * 1024 fits both. Empty pairs and a name without "=" are accepted.
    /// </summary>
    public static IEnumerable<object[]> Bodies =>
    [
        // content type, what goes after the valid signed fields, expected status_code
        ["application/x-www-form-urlencoded", "&note=plain", 200],
        ["APPLICATION/X-WWW-FORM-URLENCODED", "&note=plain", 200],
        ["application/x-www-form-urlencoded; charset=utf-8", "&note=%E7%A0%BE", 200],
        ["application/x-www-form-urlencodedX", "&note=plain", 415],
        ["application/x-www-form-urlencoded-extra", "&note=plain", 415],
        ["application/json", "&note=plain", 415],
        ["text/plain", "&note=plain", 415],
        ["multipart/form-data; boundary=x", "&note=plain", 415],
        ["application/x-www-form-urlencoded; charset=latin1", "&note=plain", 415],
        ["", "&note=plain", 415],
        ["application/x-www-form-urlencoded", "&note=a%00b", 400],
        ["application/x-www-form-urlencoded", "&note=a\0b", 400],
        ["application/x-www-form-urlencoded", "&no%00te=x", 400],
        ["application/x-www-form-urlencoded", "&note=100%zz", 400],
        ["application/x-www-form-urlencoded", "&note=100%", 400],
        ["application/x-www-form-urlencoded", "&note=100%4", 400],
        ["application/x-www-form-urlencoded", "&" + new string('k', 200) + "=long key", 400],
        ["application/x-www-form-urlencoded", "&note=" + new string('x', 70 * 1024), 413],
        // Within the body limit, but more than any ordinary field may hold: refused before it becomes text.
        ["application/x-www-form-urlencoded", "&note=" + new string('x', 17 * 1024), 413],
        ["application/x-www-form-urlencoded", "&note=" + new string('x', 15 * 1024), 200],
        ["application/x-www-form-urlencoded", "&a=1&&b=2&flag", 200],
    ];

    [Theory, OnSqlite(nameof(Bodies)), OnPostgres(nameof(Bodies))]
    public async Task EveryPostRouteAnswersTheBodyWithTheRightStatus(Backend backend, string contentType, string tail, int expected)
    {
        await using var server = await TestBackend.StartAsync(backend, o => o.MaxBodyBytes = 64 * 1024);
        var client = await server.NewPlayerAsync();

        // A game route behind the session check, the login, and the account service each read the body the same way.
        var gameBody = Encode(client.Form(client.Uid, client.Token, ("type", "1"))) + tail;
        // The tail is joined on after Encode; passed through it, "100%zz" would become "100%25zz"
        // and be perfectly valid.
        var loginBody = Encode(client.Form(client.OpenId, client.AccessToken, ("name", client.Name), ("openid", client.OpenId))) + tail;
        var guestBody = Encode([("device_secret", client.DeviceSecret)]) + tail;
        foreach (var (route, body) in new[] { ("api/kv/module_list", gameBody), ("api/kv/taplogin", loginBody), ("account/guest", guestBody) })
        {
            var reply = await PostAsync(server, route, contentType, body);
            // Even refused requests must answer HTTP 200; the expected code is compared with the
            // status carried in the reply body.
            Assert.True(reply.HttpStatus == 200, $"{route}: HTTP {reply.HttpStatus}");
            Assert.True(reply.Status == expected, $"{route}: {reply.Raw}");
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task MalformedUploadStoresNothing(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        // The value contains "%2%7D", where %2 lacks its second digit. Everything else is in
        // order, so the bad escape alone must stop the upload.
        var body = Encode(client.Form(client.Uid, client.Token, ("type", "1"), ("module", "user"))) + "&data=%7B%22a%22:%2%7D";

        var reply = await PostAsync(server, "api/kv/game_data", "application/x-www-form-urlencoded", body);
        Assert.Equal(400, reply.Status);
        // Reads the store directly, because a 400 reply by itself would not show that nothing had
        // been written.
        Assert.Empty(await server.Store.GetModulesAsync(long.Parse(client.Uid), CancellationToken.None));
    }

    /// <summary>
    /// Escapes names and values separately, so an "&amp;" or "=" inside a value cannot be taken for
    /// a separator.
    /// </summary>
    private static string Encode(IEnumerable<(string Key, string Value)> fields) =>
        string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));

    /// <summary>
    /// ByteArrayContent sets no content type of its own, so an empty contentType sends the request
    /// without that header.
    /// </summary>
    private static async Task<Reply> PostAsync(TestBackend server, string route, string contentType, string body)
    {
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        if (contentType.Length > 0)
        {
            // Adding without validation lets malformed or unusual types go out unchanged, where
            // the typed header property would reject some of them before sending.
            content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }

        using var response = await server.Http.PostAsync(route, content);
        return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}

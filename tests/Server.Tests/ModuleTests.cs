/*
 * Covers saving a player's game modules through api/kv/game_data and reading them back through
 * api/kv/module_list. Each test starts its own server on the given backend and signs in new
 * players, so no stored state passes between tests. Results are read either from the list reply,
 * which shows what a client sees, or straight from the store, which shows what a refused request
 * left behind. Refusals are judged by the status_code inside the reply body, which Reply.Status
 * reads.
 */
using System.Text.Json;
using Liyuan.Server.Tests.Support;
using Xunit;

namespace Liyuan.Server.Tests;

public sealed class ModuleTests
{
    /// <summary>
    /// Mixes a negative key, non-ASCII text, a date with an offset and nested arrays, so a server
    /// that parsed and rewrote the JSON would be likely to change a character and fail the raw
    /// comparison.
    /// </summary>
    private const string UserText = """{"level":3,"resDic":{"-1":0,"1":120},"name":"砾原","when":"2025-06-01T12:00:00+08:00","bag":[[1,2],[3,4]]}""";

    [Theory, OnSqlite, OnPostgres]
    public async Task UploadedModuleComesBackAsTheSameJsonTextAndMissingOnesAsNull(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();

        var empty = await client.PostAsync("api/kv/module_list", ("type", "1"));
        Assert.Equal(200, empty.Status);
        // Modules without an upload must still be listed with a JSON null: GetProperty throws when
        // the property is absent.
        foreach (var name in new[] { "user", "game", "shop", "task", "pet" })
        {
            Assert.Equal(JsonValueKind.Null, empty.Data.GetProperty("data").GetProperty(name).ValueKind);
        }

        var upload = await client.PostAsync("api/kv/game_data", ("type", "1"), ("module", "user"), ("data", UserText));
        Assert.Equal(200, upload.Status);
        Assert.Equal(0, upload.Data.GetProperty("mail_num").GetInt32());
        var pet = await client.PostAsync("api/kv/game_data", ("type", "1"), ("module", "pet"), ("data", """{ "a" : [ 1 , 2 ] }"""));
        Assert.Equal(200, pet.Status);

        var list = await client.PostAsync("api/kv/module_list", ("type", "1"));
        var data = list.Data.GetProperty("data");
        Assert.Equal(UserText, data.GetProperty("user").GetRawText());
        // GetRawText returns the exact source characters, so even the spaces inside the uploaded
        // object have to survive.
        Assert.Equal("""{ "a" : [ 1 , 2 ] }""", data.GetProperty("pet").GetRawText());
        Assert.Equal(JsonValueKind.Null, data.GetProperty("game").ValueKind);
        Assert.Equal(0, list.Data.GetProperty("mail_num").GetInt32());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task LaterUploadReplacesTheModuleAndEmptyTextClearsIt(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        await client.PostAsync("api/kv/game_data", ("type", "1"), ("module", "shop"), ("data", """{"v":1}"""));
        await client.PostAsync("api/kv/game_data", ("type", "1"), ("module", "shop"), ("data", """{"v":2}"""));
        var list = await client.PostAsync("api/kv/module_list", ("type", "1"));
        Assert.Equal("""{"v":2}""", list.Data.GetProperty("data").GetProperty("shop").GetRawText());

        // Empty text is not JSON, yet it is accepted with 200 and turns the module back to null,
        // unlike the malformed texts in BadUploads, which get 400.
        var clear = await client.PostAsync("api/kv/game_data", ("type", "1"), ("module", "shop"), ("data", string.Empty));
        Assert.Equal(200, clear.Status);
        list = await client.PostAsync("api/kv/module_list", ("type", "1"));
        Assert.Equal(JsonValueKind.Null, list.Data.GetProperty("data").GetProperty("shop").ValueKind);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task PlayersDoNotSeeEachOthersModules(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var a = await server.NewPlayerAsync();
        var b = await server.NewPlayerAsync();
        await a.PostAsync("api/kv/game_data", ("type", "1"), ("module", "user"), ("data", """{"who":"a"}"""));

        // The second player has a valid session of their own, so null here shows that modules are
        // selected by player and not just by name.
        var seen = await b.PostAsync("api/kv/module_list", ("type", "1"));
        Assert.Equal(JsonValueKind.Null, seen.Data.GetProperty("data").GetProperty("user").ValueKind);
    }

    // Stands for a module one byte over the limit; built in the test so the case name stays short.
    private const string OverLimit = "<over limit>";

    /// <summary>
    /// Columns are the reason shown on failure, the module name, the uploaded text and the expected
    /// status_code; the data attributes put the backend in front. Malformed input gives 400 and
    /// only size gives 413. The trailing garbage row needs the whole text to be checked, since its
    /// first seven characters are a valid object.
    /// </summary>
    public static IEnumerable<object[]> BadUploads =>
    [
        ["unknown module", "bag", """{"a":1}""", 400],
        ["SQL in the module name", "user'; DROP TABLE modules; --", """{"a":1}""", 400],
        ["truncated JSON", "user", """{"a":1""", 400],
        ["not JSON", "user", "hello", 400],
        ["JSON but not an object", "user", "[1,2,3]", 400],
        ["bare number", "user", "42", 400],
        ["trailing garbage", "user", """{"a":1} x""", 400],
        ["module over the size limit", "user", OverLimit, 413],
    ];

    [Theory, OnSqlite(nameof(BadUploads)), OnPostgres(nameof(BadUploads))]
    public async Task BadUploadIsRefusedAndStoresNothing(Backend backend, string why, string module, string text, int expected)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        // Stores a valid user module first, so a refused upload that wrote anything would show up
        // as a changed value or a second key.
        await client.PostAsync("api/kv/game_data", ("type", "1"), ("module", "user"), ("data", """{"kept":true}"""));

        if (text == OverLimit)
        {
            // The wrapper takes 8 bytes, 6 before the filler and 2 after it, so 1,048,576 - 7 + 8
            // = 1,048,577, one more than 1 MiB. The filler is ASCII, so characters and UTF-8 bytes
            // count the same.
            text = "{\"a\":\"" + new string('x', (1024 * 1024) - 7) + "\"}";
            Assert.Equal((1024 * 1024) + 1, System.Text.Encoding.UTF8.GetByteCount(text));
        }

        var reply = await client.PostAsync("api/kv/game_data", ("type", "1"), ("module", module), ("data", text));
        // Assert.True is used for its message, which names the failing row and shows the server's
        // raw reply.
        Assert.True(reply.Status == expected, why + ": " + reply.Raw);

        var modules = await server.Store.GetModulesAsync(long.Parse(client.Uid), CancellationToken.None);
        Assert.Single(modules);
        Assert.Equal("""{"kept":true}""", modules["user"]);
    }

    /// <summary>
    /// The quotes and semicolons would end a SQL literal if the text were pasted into a statement.
    /// The player lookup at the end shows that the player's row is still there.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task SqlLookingTextInsideAModuleIsStoredVerbatim(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        const string text = """{"name":"x'); DROP TABLE modules; --","q":"\" OR 1=1 --","n":"Robert'); DELETE FROM players;--"}""";

        Assert.Equal(200, (await client.PostAsync("api/kv/game_data", ("type", "1"), ("module", "game"), ("data", text))).Status);
        var list = await client.PostAsync("api/kv/module_list", ("type", "1"));
        Assert.Equal(text, list.Data.GetProperty("data").GetProperty("game").GetRawText());
        Assert.NotNull(await server.Store.FindPlayerAsync(long.Parse(client.Uid), CancellationToken.None));
    }

    /// <summary>
    /// Sends 70 * 1024 + 8 = 71,688 bytes of JSON against a body limit of 65,536. The text stays
    /// far under the 1 MiB that BadUploads tests for one module, so the 413 has to come from the
    /// body limit.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task BodyOverTheLimitIsRefused(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend, o => o.MaxBodyBytes = 64 * 1024);
        var client = await server.NewPlayerAsync();
        var text = "{\"a\":\"" + new string('x', 70 * 1024) + "\"}";

        var reply = await client.PostAsync("api/kv/game_data", ("type", "1"), ("module", "user"), ("data", text));
        Assert.Equal(413, reply.Status);
        Assert.Empty(await server.Store.GetModulesAsync(long.Parse(client.Uid), CancellationToken.None));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task ManySmallFieldsOverTheWholeBodyLimitAreRefused(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend, o => o.MaxBodyBytes = 64 * 1024);
        var client = await server.NewPlayerAsync();
        // Every value is far below the limit; only the body as a whole is too large.
        (string, string)[] Upload(string module, int pads) =>
            [("type", "1"), ("module", module), ("data", """{"small":true}"""),
             .. Enumerable.Range(0, pads).Select(i => ($"pad{i}", new string('x', 4 * 1024)))];

        // 12 pads of 4,096 bytes make 49,152, which stays under 65,536 with the other fields
        // added, and the unknown pad fields do no harm. 20 pads make 81,920 and go over.
        Assert.Equal(200, (await client.PostAsync("api/kv/game_data", Upload("game", 12))).Status);
        var reply = await client.PostAsync("api/kv/game_data", Upload("user", 20));
        Assert.Equal(413, reply.Status);
        var modules = await server.Store.GetModulesAsync(long.Parse(client.Uid), CancellationToken.None);
        // The user module stood ahead of the pads in the refused body, so this also shows that
        // fields read before the limit was reached are not stored.
        Assert.Equal(["game"], modules.Keys);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task RequestThatIsNotAFormIsRefused(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        // Carries a real uid and session token, so the refusal does not stem from a missing login.
        // With the $$ prefix, double braces interpolate and single braces stay JSON.
        using var json = new StringContent($$"""{"uid":"{{client.Uid}}","token":"{{client.Token}}","type":"1"}""", System.Text.Encoding.UTF8, "application/json");
        using var response = await server.Http.PostAsync("api/kv/module_list", json);
        // Built by hand because GameClient sends only forms. Reply parses the body, so the refusal
        // itself must be JSON with a status_code.
        var reply = new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync());
        Assert.Equal(415, reply.Status);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task WrongTypeFieldIsRefused(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        Assert.Equal(400, (await client.PostAsync("api/kv/module_list", ("type", "2"))).Status);
        // Here type is left out instead of wrong, while module and data are valid: a missing type
        // is refused and gets no default.
        Assert.Equal(400, (await client.PostAsync("api/kv/game_data", ("module", "user"), ("data", "{}"))).Status);
    }
}

/*
 * Lets a client download its saved modules and upload them one at a time. GameDataAsync validates
 * the form from cheap checks to costly ones, then hands text and expected revision to the store,
 * whose answer decides between success and a stale-revision error. Downloads go through
 * ModuleListResult, which writes the stored texts into its reply unparsed and so depends on the
 * check made at upload.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Liyuan.Server.Http;
using Liyuan.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Liyuan.Server.Routes;

/// <summary>"api/kv/module_list" (download all modules) and "api/kv/game_data" (upload one).</summary>
internal static class ModuleRoutes
{
    /// <summary>
    /// A text nested deeper than 64 levels fails to parse and is refused as not being a JSON
    /// object.
    /// </summary>
    private static readonly JsonDocumentOptions ModuleJson = new() { MaxDepth = 64 };

    public static void Map(IEndpointRouteBuilder kv)
    {
        kv.MapPost("module_list", ModuleListAsync);
        kv.MapPost("game_data", GameDataAsync);
    }

    private static async Task<IResult> ModuleListAsync(HttpContext http, IGameStore store, CancellationToken ct)
    {
        var request = KvRequest.From(http);
        if (request.Field("type") != "1")
        {
            return ApiReply.Error(http, ApiStatus.BadRequest, "type must be 1");
        }

        var modules = await store.GetModuleRecordsAsync(request.Uid, ct);
        var mail = await store.CountUnreadMailAsync(request.Uid, ct);
        return new ModuleListResult(modules, mail);
    }

    private static async Task<IResult> GameDataAsync(HttpContext http, IGameStore store, ServerOptions options, CancellationToken ct)
    {
        var request = KvRequest.From(http);
        var module = request.Field("module");
        if (request.Field("type") != "1")
        {
            return ApiReply.Error(http, ApiStatus.BadRequest, "type must be 1");
        }

        if (!ModuleNames.IsKnown(module))
        {
            return ApiReply.Error(http, ApiStatus.BadRequest, "unknown module");
        }

        if (!request.Has("data"))
        {
            return ApiReply.Error(http, ApiStatus.BadRequest, "data missing");
        }

        // The revision the client last saw of this module (0: none). Without it, as from an older client, the
        // upload replaces whatever is stored.
        long? expected = null;
        if (request.Has("revision"))
        {
            // A revision field that is present but empty fails here; only leaving the field out
            // gives an unconditional write.
            if (!long.TryParse(request.Field("revision"), NumberStyles.None, CultureInfo.InvariantCulture, out var seen))
            {
                return ApiReply.Error(http, ApiStatus.BadRequest, "revision must be a whole number");
            }

            expected = seen;
        }

        // An empty text is the client's way of clearing a module on the server.
        var text = request.Field("data");
        if (text.Length > 0)
        {
            // The limit counts UTF-8 bytes, not characters: a Chinese character typically takes
            // three. Testing size first spares parsing an oversized text.
            if (Encoding.UTF8.GetByteCount(text) > options.MaxModuleBytes)
            {
                return ApiReply.Error(http, ApiStatus.TooLarge, "module too large");
            }

            if (!IsJsonObject(text))
            {
                return ApiReply.Error(http, ApiStatus.BadRequest, "module is not a JSON object");
            }
        }

        // The expected revision travels with the write instead of being compared here, since a
        // separate read could be outdated by another upload before the write ran.
        var write = await store.WriteModuleAsync(request.Uid, module, text, expected, options.TimeProvider.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        if (!write.Applied)
        {
            // The refusal names the module and the revision the store reported, so the client
            // learns where it stands.
            return ApiReply.Error(http, ApiStatus.StaleRevision, "the module was saved by another device since this revision",
                new { module, revision = write.Revision });
        }

        var mail = await store.CountUnreadMailAsync(request.Uid, ct);
        return ApiReply.Ok(http, new { mail_num = mail, module, revision = write.Revision });

    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            // Malformed JSON throws JsonException, and text that cannot be encoded as UTF-8, such
            // as a lone surrogate, throws ArgumentException; both mean false. Valid JSON such as
            // "[1]" or "5" parses but fails the object test.
            using var doc = JsonDocument.Parse(text, ModuleJson);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return false;
        }
    }
}

/*
 * Checks a batch of client events and stores it under the player's uid. The handler expects a
 * KvRequest already attached by a filter in front of the route, and KvRequest.From throws without
 * one. Parse builds the complete list before the store is called, so one bad event refuses the
 * batch with nothing written.
 */
using System.Text.Json;
using Liyuan.Server.Http;
using Liyuan.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Liyuan.Server.Routes;

/// <summary>
/// "api/kv/analytics": the analytics sink. The common game form plus "events", a JSON array of
/// {"id": event id, "data": event text, "time": Unix seconds}; a batch is stored whole or not at all.
/// </summary>
internal static class AnalyticsRoutes
{
    /// <summary>
    /// FormReader sizes the "events" field from both lengths, so changing either moves that limit
    /// too: 64 + 1024 + 64 = 1152 bytes per event, making 23040 for 20 events, while 10 events
    /// (11520) fall back to the ordinary 16384.
    /// </summary>
    public const int MaxIdLength = 64;
    public const int MaxDataLength = 1024;

    public static void Map(IEndpointRouteBuilder kv) => kv.MapPost("analytics", AddEventsAsync);

    private static async Task<IResult> AddEventsAsync(HttpContext http, IGameStore store, ServerOptions options, CancellationToken ct)
    {
        var request = KvRequest.From(http);
        var events = Parse(request.Field("events"), options.MaxAnalyticsEvents);
        if (events is null)
        {
            return ApiReply.Error(http, ApiStatus.BadRequest, "events must be a JSON array of {id, data, time}");
        }

        // The server's own time is passed beside the events, whose times are optional and chosen
        // by the client.
        await store.AddEventsAsync(request.Uid, events, options.TimeProvider.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        return ApiReply.Ok(http, new { accepted = events.Count });
    }

    /// <summary>
    /// Gives null for malformed JSON, an empty array, too many events or any event that breaks a
    /// rule.
    /// </summary>
    internal static List<AnalyticsEventRecord>? Parse(string text, int maxEvents)
    {
        if (text.Length == 0)
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array || root.GetArrayLength() == 0 || root.GetArrayLength() > maxEvents)
            {
                return null;
            }

            var events = new List<AnalyticsEventRecord>(root.GetArrayLength());
            foreach (var e in root.EnumerateArray())
            {
                // Kinds are tested before values are read, since TryGetProperty and GetString
                // throw on the wrong kind instead of returning false or null.
                if (e.ValueKind != JsonValueKind.Object
                    || !e.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String
                    || id.GetString() is not { Length: > 0 and <= MaxIdLength } eventId || HasControl(eventId))
                {
                    return null;
                }

                // An absent "data" is stored as empty text, but an explicit JSON null is refused
                // because its kind is not String.
                var data = string.Empty;
                if (e.TryGetProperty("data", out var d))
                {
                    if (d.ValueKind != JsonValueKind.String || d.GetString() is not { Length: <= MaxDataLength } text2)
                    {
                        return null;
                    }

                    data = text2;
                }

                long? time = null;
                if (e.TryGetProperty("time", out var t))
                {
                    // TryGetInt64 also fails on fractions and out-of-range numbers, so 1.5 refuses
                    // the batch; zero is accepted.
                    if (t.ValueKind != JsonValueKind.Number || !t.TryGetInt64(out var seconds) || seconds < 0)
                    {
                        return null;
                    }

                    time = seconds;
                }

                events.Add(new AnalyticsEventRecord(eventId, data, time));
            }

            return events;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// Sees the id after JSON decoding, so an escaped \n counts as a real newline here.
    /// </summary>
    private static bool HasControl(string text)
    {
        foreach (var ch in text)
        {
            if (char.IsControl(ch))
            {
                return true;
            }
        }

        return false;
    }
}

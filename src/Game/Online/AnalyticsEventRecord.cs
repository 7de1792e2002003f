/*
 * Fixes the JSON keys of one queued event, whose time is in Unix seconds.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Liyuan.Game.Online;

/// <summary>One analytics event as the backend's batch carries it.</summary>
public sealed record AnalyticsEventRecord(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("data")] string Data,
    [property: JsonPropertyName("time")] long Time)
{
    internal static readonly JsonSerializerOptions Json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}

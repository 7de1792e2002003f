/*
 * Parses a reply body at construction, so text that is not JSON throws there.
 */
using System.Text.Json;

namespace Liyuan.Server.Tests.Support;

/// <summary>A parsed game reply.</summary>
public sealed class Reply(int httpStatus, string raw)
{
    public int HttpStatus { get; } = httpStatus;

    public string Raw { get; } = raw;

    public JsonElement Root { get; } = JsonDocument.Parse(raw).RootElement;

    /// <summary>
    /// Read from the body's status_code; HttpStatus holds the transport's own code.
    /// </summary>
    public int Status => Root.GetProperty("status_code").GetInt32();

    public JsonElement Data => Root.GetProperty("data");

    public override string ToString() => Raw;
}

using System.Text.Json;
using Liyuan.Engine.Net;

namespace Liyuan.Game.Online;

/// <summary>How a backend reply ended: no reply, a reply without "status_code", or a status.</summary>
internal enum NetReplyKind
{
    Transport,
    NoStatus,
    Status,
}

/// <summary>One backend reply read as JSON: its kind, "status_code", the parsed root and the transport's error text.</summary>
internal readonly record struct NetReply(NetReplyKind Kind, int Code, JsonElement Root, string Error)
{
    public static NetReply Failed(string error) => new(NetReplyKind.Transport, 0, default, error);

    /// <summary>The "data" member of the reply, or an undefined element.</summary>
    public JsonElement Data => Root.ValueKind == JsonValueKind.Object && Root.TryGetProperty("data", out var d) ? d : default;

    public static NetReply From(HttpResult result)
    {
        if (!result.HasReply) return Failed(string.IsNullOrEmpty(result.Error) ? result.Outcome.ToString() : result.Error);
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(result.Body);
            root = doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            // A gateway's error page: no JSON, so no status_code; a plain HTTP failure still says what it was.
            return result.IsSuccess ? new(NetReplyKind.NoStatus, 0, default, "")
                : Failed($"HTTP {result.StatusCode}");
        }

        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("status_code", out var code)
            || code.ValueKind != JsonValueKind.Number || !code.TryGetInt32(out var status))
        {
            return new(NetReplyKind.NoStatus, 0, root, "");
        }

        return new(NetReplyKind.Status, status, root, "");
    }
}

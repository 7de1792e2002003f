namespace Liyuan.Server.Http;

/// <summary>
/// The client's id of a claim or redemption ("request_id"): 128 random bits as 32 hexadecimal digits. The client
/// keeps it until it has the reply, so a retry after a lost reply is known as the same request.
/// </summary>
internal static class RequestIds
{
    public const string Field = "request_id";

    /// <summary>
    /// False when the field is present but not an id. Absent (an older client) gives true and a null id; an id is
    /// returned in lower case.
    /// </summary>
    public static bool TryRead(KvRequest request, out string? id)
    {
        id = null;
        if (!request.Has(Field))
        {
            return true;
        }

        var text = request.Field(Field);
        if (text.Length != 32)
        {
            return false;
        }

        foreach (var ch in text)
        {
            if (!char.IsAsciiHexDigit(ch))
            {
                return false;
            }
        }

        id = text.ToLowerInvariant();
        return true;
    }
}

using Microsoft.AspNetCore.Http;

namespace Liyuan.Server.Http;

/// <summary>Reads a form-encoded body within the size limits, turning every refusal into a status code.</summary>
internal static class FormReader
{
    public static async Task<FormReadResult> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        var type = request.ContentType;
        if (type is null || !type.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            return FormReadResult.Refused(ApiStatus.UnsupportedMedia, "form-encoded body expected");
        }

        try
        {
            return FormReadResult.Read(await request.ReadFormAsync(ct));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return FormReadResult.Refused(ApiStatus.TooLarge, "body too large");
        }
        catch (InvalidDataException)
        {
            // The form reader's own limits: value length, key length, field count.
            return FormReadResult.Refused(ApiStatus.TooLarge, "form too large");
        }
        catch (BadHttpRequestException)
        {
            return FormReadResult.Refused(ApiStatus.BadRequest, "malformed body");
        }
    }
}

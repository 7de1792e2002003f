using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Liyuan.Server.Http;

/// <summary>
/// Reads a form-encoded body within the size limits, turning every refusal into a status code: 415 for any
/// other media type, 400 for a malformed form (a NUL, a bad percent escape, too many or too long keys),
/// 413 only for a body over the size limit.
/// </summary>
internal static class FormReader
{
    public const string FormType = "application/x-www-form-urlencoded";

    public static async Task<FormReadResult> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        if (!IsFormType(request.ContentType))
        {
            return FormReadResult.Refused(ApiStatus.UnsupportedMedia, "form-encoded body expected");
        }

        var body = request.Body;
        var checking = new FormBodyCheckStream(body);
        request.Body = checking;
        try
        {
            var form = await request.ReadFormAsync(ct);
            foreach (var (key, values) in form)
            {
                if (key.Contains('\0', StringComparison.Ordinal) || ContainsNul(values))
                {
                    return FormReadResult.Refused(ApiStatus.BadRequest, "malformed form");
                }
            }

            return FormReadResult.Read(form);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return FormReadResult.Refused(ApiStatus.TooLarge, "body too large");
        }
        catch (InvalidDataException)
        {
            // The form reader's own limits (field count, key length) and our escape check: the body is within
            // the size limit but not a form this server reads.
            return FormReadResult.Refused(ApiStatus.BadRequest, "malformed form");
        }
        catch (BadHttpRequestException)
        {
            return FormReadResult.Refused(ApiStatus.BadRequest, "malformed body");
        }
        finally
        {
            request.Body = body;
        }
    }

    /// <summary>The form type exactly (any case), with no charset or UTF-8; a type that only starts like it is another type.</summary>
    public static bool IsFormType(string? contentType)
    {
        if (contentType is null || !MediaTypeHeaderValue.TryParse(contentType, out var type)
            || !type.MediaType.Equals(FormType, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        var charset = type.Charset;
        return !charset.HasValue || charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase);
    }

    private static bool ContainsNul(Microsoft.Extensions.Primitives.StringValues values)
    {
        foreach (var v in values)
        {
            if (v is not null && v.Contains('\0', StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}

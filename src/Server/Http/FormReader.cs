using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Net.Http.Headers;

namespace Liyuan.Server.Http;

/// <summary>
/// Reads a form-encoded body within the size limits, turning every refusal into a status code: 415 for any
/// other media type, 400 for a malformed form (a NUL, a bad percent escape, too many or too long keys),
/// 413 only for a body, or one of its fields, over its size limit.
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

        var options = request.HttpContext.RequestServices.GetRequiredService<ServerOptions>();
        try
        {
            var fields = await StrictFormParser.ReadAsync(request.Body, key => ValueLimit(key, options), MaxFields, MaxKeyBytes, ct);
            return FormReadResult.Read(new FormCollection(fields));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return FormReadResult.Refused(ApiStatus.TooLarge, "body too large");
        }
        catch (StrictFormParser.FieldTooLargeException)
        {
            return FormReadResult.Refused(ApiStatus.TooLarge, "field too large");
        }
        catch (InvalidDataException)
        {
            return FormReadResult.Refused(ApiStatus.BadRequest, "malformed form");
        }
        catch (BadHttpRequestException)
        {
            return FormReadResult.Refused(ApiStatus.BadRequest, "malformed body");
        }
    }

    private const int MaxFields = 128;
    private const int MaxKeyBytes = 128;

    // Most fields are ids, tokens and names; the module text and the analytics batch are the only long ones.
    private const int OrdinaryValueBytes = 16 * 1024;

    private static int ValueLimit(string key, ServerOptions options) => key switch
    {
        "data" => options.MaxModuleBytes,
        "events" => Math.Max(OrdinaryValueBytes,
            options.MaxAnalyticsEvents * (Routes.AnalyticsRoutes.MaxIdLength + Routes.AnalyticsRoutes.MaxDataLength + 64)),
        _ => OrdinaryValueBytes,
    };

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

}

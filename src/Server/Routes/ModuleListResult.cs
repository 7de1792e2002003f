using System.Text.Json;
using Liyuan.Server.Http;
using Microsoft.AspNetCore.Http;

namespace Liyuan.Server.Routes;

/// <summary>
/// The module download reply. Each stored text was checked to be a JSON object when it arrived, so it is
/// written into the reply as it is, and the client reads back exactly the text it sent.
/// </summary>
internal sealed class ModuleListResult(IReadOnlyDictionary<string, string> modules, int mailCount) : IResult
{
    public async Task ExecuteAsync(HttpContext httpContext)
    {
        httpContext.Items[ApiReply.StatusItem] = ApiStatus.Ok;
        httpContext.Response.ContentType = "application/json; charset=utf-8";
        await using var writer = new Utf8JsonWriter(httpContext.Response.BodyWriter, ApiJson.WriterOptions);
        writer.WriteStartObject();
        writer.WriteNumber("status_code", ApiStatus.Ok);
        writer.WriteStartObject("data");
        writer.WriteStartObject("data");
        foreach (var name in ModuleNames.All)
        {
            writer.WritePropertyName(name);
            if (modules.TryGetValue(name, out var text))
            {
                writer.WriteRawValue(text, skipInputValidation: true);
            }
            else
            {
                writer.WriteNullValue();
            }
        }

        writer.WriteEndObject();
        writer.WriteNumber("mail_num", mailCount);
        writer.WriteEndObject();
        writer.WriteEndObject();
        await writer.FlushAsync();
    }
}

using System.Text.Json;
using Liyuan.Server.Http;
using Liyuan.Server.Storage;
using Microsoft.AspNetCore.Http;

namespace Liyuan.Server.Routes;

/// <summary>
/// The module download reply. Each stored text was checked to be a JSON object when it arrived, so it is
/// written into the reply as it is, and the client reads back exactly the text it sent. Beside the texts,
/// "revisions" gives each module's save revision (0 for one never written), which the client names when it
/// uploads that module again.
/// </summary>
internal sealed class ModuleListResult(IReadOnlyList<StoredModule> modules, int mailCount) : IResult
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
            if (Find(name) is { Text.Length: > 0 } stored)
            {
                writer.WriteRawValue(stored.Text, skipInputValidation: true);
            }
            else
            {
                writer.WriteNullValue();
            }
        }

        writer.WriteEndObject();
        writer.WriteStartObject("revisions");
        foreach (var name in ModuleNames.All)
        {
            writer.WriteNumber(name, Find(name)?.Revision ?? 0);
        }

        writer.WriteEndObject();
        writer.WriteNumber("mail_num", mailCount);
        writer.WriteEndObject();
        writer.WriteEndObject();
        await writer.FlushAsync();
    }

    private StoredModule? Find(string name)
    {
        foreach (var m in modules)
        {
            if (m.Module == name)
            {
                return m;
            }
        }

        return null;
    }
}

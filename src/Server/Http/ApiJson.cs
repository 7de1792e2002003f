using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Liyuan.Server.Http;

internal static class ApiJson
{
    /// <summary>Chinese text is written as itself rather than \u escapes; HTML-sensitive characters stay escaped.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };
}

using System.Text.Json;
using System.Text.RegularExpressions;

namespace Liyuan.Game.Online;

// The notice shown on the notice panel.
public partial class NetWorkScript
{
    // ---- notice ----

    /// <summary>Fetches the notice (after the backend login).</summary>
    public void GetNotice()
    {
        NewFormData();
        SingleNetWorkBase(NET_NOTICE_ROUTING, GetNoticeSuccess, GetNoticeFail);
    }

    public void GetNoticeSuccess(JsonElement reply)
    {
        var d = DataOf(reply);
        var id = d.ValueKind == JsonValueKind.Object && d.TryGetProperty("id", out var v) && v.TryGetInt64(out var n) ? n : 0;
        if (id == 0)
        {
            noticeContent = NoNoticeText;
            return;
        }

        var content = d.TryGetProperty("content", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() ?? "" : "";
        noticeContent = UnicodeToString(content);
    }

    public void GetNoticeFail() => noticeContent = NoticeFailedText;

    /// <summary>Replaces every backslash-u escape with four hexadecimal digits (either case) by its character.</summary>
    public static string UnicodeToString(string source)
    {
        if (string.IsNullOrEmpty(source)) return source ?? "";
        return UnicodeEscape.Replace(source, static m =>
            ((char)Convert.ToInt32(m.Groups[1].Value, 16)).ToString());
    }
}

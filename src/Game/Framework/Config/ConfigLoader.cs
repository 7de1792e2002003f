using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Framework;

/// <summary>
/// The one way config tables are read: a JSON array of records, keys exactly the record's member names (public fields
/// included), a missing key leaving the member at its zero value. Any bad cell, unknown key, duplicate id or unreadable
/// text stops that table with a <see cref="ConfigError"/> naming the table, the row and the field; the callback then
/// never runs, so the owner's load never completes and the boot stops with the message on screen.
/// </summary>
public sealed class ConfigLoader
{
    private static readonly JsonSerializerOptions Options = CreateOptions();
    private readonly IConfigTextSource source;
    private readonly ILogger logger;
    private readonly CallBack<ConfigError>? onError;

    public ConfigLoader(IConfigTextSource source, ILogger logger, CallBack<ConfigError>? onError = null)
    {
        this.source = source;
        this.logger = logger;
        this.onError = onError;
    }

    /// <summary>Errors reported so far, oldest first.</summary>
    public List<ConfigError> Errors { get; } = new();

    /// <summary>Loads a table as a list in file order.</summary>
    public void LoadConfig<T>(string assetKey, CallBack<List<T>> callBack) =>
        Load(assetKey, text => ParseList<T>(assetKey, text), callBack);

    /// <summary>Loads a table as a dictionary by <paramref name="id"/>; a repeated id is a data error.</summary>
    public void LoadConfigDic<T>(string assetKey, Func<T, int> id, CallBack<Dictionary<int, T>> callBack) =>
        Load(assetKey, text => ToDictionary(assetKey, ParseList<T>(assetKey, text), id), callBack);

    /// <summary>Loads a table of file-side records and converts each row.</summary>
    public void LoadConfig<TJson, T>(string assetKey, ConfigRowConverter<TJson, T> convert, CallBack<List<T>> callBack) =>
        Load(assetKey, text => ParseList(assetKey, text, convert), callBack);

    /// <summary>Loads a table of file-side records, converts each row and keys the results by <paramref name="id"/>.</summary>
    public void LoadConfigDic<TJson, T>(string assetKey, ConfigRowConverter<TJson, T> convert, Func<T, int> id,
        CallBack<Dictionary<int, T>> callBack) =>
        Load(assetKey, text => ToDictionary(assetKey, ParseList(assetKey, text, convert), id), callBack);

    /// <summary>Reads a table text synchronously; throws <see cref="ConfigTableException"/> on a data error.</summary>
    public static List<T> ParseList<T>(string table, string text)
    {
        var result = new List<T>();
        using var doc = OpenArray(table, text);
        var info = (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));
        var row = 0;
        foreach (var element in doc.RootElement.EnumerateArray())
        {
            row++;
            result.Add(ReadRow(table, row, element, info));
        }
        return result;
    }

    /// <summary>Reads a table of file-side records and converts each row; throws <see cref="ConfigTableException"/>.</summary>
    public static List<T> ParseList<TJson, T>(string table, string text, ConfigRowConverter<TJson, T> convert)
    {
        var rows = ParseList<TJson>(table, text);
        var cells = new ConfigCells();
        var result = new List<T>(rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            try
            {
                result.Add(convert(rows[i], cells));
            }
            catch (ConfigCellException ex)
            {
                throw new ConfigTableException(new ConfigError(table, i + 1, ex.Field, ex.Reason), ex);
            }
            catch (FormatException ex)
            {
                throw new ConfigTableException(new ConfigError(table, i + 1, null, ex.Message), ex);
            }
        }
        return result;
    }

    /// <summary>Keys rows by id; a repeated id names the later row.</summary>
    public static Dictionary<int, T> ToDictionary<T>(string table, List<T> rows, Func<T, int> id, string idField = "id")
    {
        var dic = new Dictionary<int, T>(rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            var key = id(rows[i]);
            if (!dic.TryAdd(key, rows[i]))
                throw new ConfigTableException(new ConfigError(table, i + 1, idField, $"重复的 id {key}"));
        }
        return dic;
    }

    private void Load<TResult>(string assetKey, Func<string, TResult> parse, CallBack<TResult> callBack)
    {
        source.LoadText(assetKey, text =>
        {
            TResult result;
            try
            {
                result = parse(text);
            }
            catch (ConfigTableException ex)
            {
                Report(ex.Error, null);
                return;
            }
            try
            {
                callBack(result);
            }
            catch (ConfigTableException ex)
            {
                Report(ex.Error, null);
            }
            catch (Exception ex)
            {
                Report(new ConfigError(assetKey, 0, null, $"处理失败 {ex.Message}"), ex);
            }
        }, reason => Report(new ConfigError(assetKey, 0, null, $"加载失败 {reason}"), null));
    }

    private void Report(ConfigError error, Exception? ex)
    {
        Errors.Add(error);
        logger.LogError(ex, "{Message}", error.Message);
        onError?.Invoke(error);
    }

    private static JsonDocument OpenArray(string table, string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            var line = ex.LineNumber is long l ? $" 第 {l + 1} 行文本" : "";
            throw new ConfigTableException(new ConfigError(table, 0, null, $"不是有效的 JSON{line}"), ex);
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
        {
            doc.Dispose();
            throw new ConfigTableException(new ConfigError(table, 0, null, "不是 JSON 数组"));
        }
        return doc;
    }

    private static T ReadRow<T>(string table, int row, JsonElement element, JsonTypeInfo<T> info)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new ConfigTableException(new ConfigError(table, row, null, $"不是对象 {Shorten(element.GetRawText())}"));
        foreach (var cell in element.EnumerateObject())
        {
            var member = FindMember(info, cell.Name);
            if (member == null)
                throw new ConfigTableException(new ConfigError(table, row, cell.Name, "未知字段"));
            try
            {
                cell.Value.Deserialize(member.PropertyType, Options);
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
            {
                throw new ConfigTableException(new ConfigError(table, row, cell.Name, Reason(member.PropertyType, cell.Value)), ex);
            }
        }
        try
        {
            return element.Deserialize(info) ?? throw new ConfigTableException(new ConfigError(table, row, null, "空行"));
        }
        catch (JsonException ex)
        {
            throw new ConfigTableException(new ConfigError(table, row, null, $"格式错误 {ex.Message}"), ex);
        }
    }

    private static JsonPropertyInfo? FindMember(JsonTypeInfo info, string name)
    {
        var props = info.Properties;
        for (var i = 0; i < props.Count; i++)
        {
            if (props[i].Name == name) return props[i];
        }
        return null;
    }

    private static string Reason(Type type, JsonElement value)
    {
        var raw = Shorten(value.GetRawText());
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint)
            || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte))
            return value.ValueKind == JsonValueKind.Number ? $"不是整数或超出范围 {raw}" : $"不是数字 {raw}";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return $"不是数字 {raw}";
        if (t == typeof(bool)) return $"不是布尔值 {raw}";
        if (t == typeof(string)) return $"不是文本 {raw}";
        if (t.IsEnum) return $"不是有效的枚举值 {raw}";
        return $"格式错误 {raw}";
    }

    private static string Shorten(string raw) => raw.Length <= 60 ? raw : raw[..57] + "...";

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            // Spreadsheet exports often quote numbers; "12" reads as 12, "abc" still fails.
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            ReadCommentHandling = JsonCommentHandling.Skip,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        o.MakeReadOnly();
        return o;
    }
}

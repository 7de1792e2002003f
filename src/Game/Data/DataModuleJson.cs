using System.Text.Json;

namespace Liyuan.Game.Data;

/// <summary>
/// The one JSON form of every data module: the serializer's default settings with public fields included, no
/// indentation. Fields come out in declared order, dictionary keys as decimal text, date-times in ISO-8601 with
/// their kind kept (no suffix, "Z" or an offset). The backend compares module texts byte for byte to decide what
/// to upload, so every owner must write through here.
/// </summary>
public static class DataModuleJson
{
    /// <summary>The serializer settings of the module texts; never changed after start.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>The module text of <paramref name="record"/>.</summary>
    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>
    /// Reads a module text. A text that is not a record of <typeparamref name="T"/> throws: a module that cannot be
    /// read stops the boot rather than being replaced by a new record.
    /// </summary>
    public static T Deserialize<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(json, Options)
            ?? throw new JsonException($"数据模块内容为空: {typeof(T).Name}");
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions { IncludeFields = true };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}

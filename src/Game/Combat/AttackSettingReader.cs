/*
 * Turns the JSON text of a range, danmaku or assault setting file into its settings object, or
 * throws an AttackSettingException. Each public method first calls Read, then checks the limits
 * that a type cannot express, and returns the object with null look names replaced by empty text.
 * Read parses the text, tries each key and value alone, and deserialises the whole at the end, so
 * an error can name its wave and field. Wave 0 stands for the file itself; real waves count from
 * 1. The serializer options are the one piece of shared state, frozen once built.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Liyuan.Game.Combat;

/// <summary>
/// Reads the attack setting files, the project's own JSON data under assets/attacks/: one object per file with the
/// family's fields and its list of waves. Keys are the records' field names; vectors are [x, y, z]; shapes may be
/// written by name ("Fan") or number. An unknown key, a value of the wrong type or a value no pattern can play stops
/// the file with an <see cref="AttackSettingError"/> naming the file, the wave and the field.
/// </summary>
public static class AttackSettingReader
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>
    /// The file argument is used for error texts alone; nothing is opened here. The first bad value
    /// ends the read, so one call reports one error.
    /// </summary>
    public static RangeAttackSettingFile ReadRange(string file, string text)
    {
        var f = Read<RangeAttackSettingFile>(file, text, nameof(RangeAttackSettingFile.rangeAttackSettings));
        var waves = f.rangeAttackSettings ?? throw Error(file, 0, nameof(f.rangeAttackSettings), "缺少波次列表");
        NotNegative(file, 0, nameof(f.waveInterval), f.waveInterval);
        NotNegative(file, 0, nameof(f.delayAttackTime), f.delayAttackTime);
        for (var i = 0; i < waves.Count; i++)
        {
            var w = waves[i] ?? throw Error(file, i + 1, null, "空波次");
            // The enum converter lets numbers through, so an undefined shape such as 99
            // deserialises without error and has to be caught here.
            if (!Enum.IsDefined(w.rangeAttackType)) throw Error(file, i + 1, nameof(w.rangeAttackType), $"未知形状 {(int)w.rangeAttackType}");
            Positive(file, i + 1, nameof(w.attackLength), w.attackLength);
            // A circle's attackRange goes unchecked, so it may be zero or left out; other shapes
            // need it above zero.
            if (w.rangeAttackType != RangeAttackType.Circle) Positive(file, i + 1, nameof(w.attackRange), w.attackRange);
            // For a fan attackRange is an angle in degrees: 360 passes, 361 is refused.
            if (w.rangeAttackType == RangeAttackType.Fan && w.attackRange > 360f)
                throw Error(file, i + 1, nameof(w.attackRange), $"扇形角度超过 360 {w.attackRange}");
            NotNegative(file, i + 1, nameof(w.attackMult), w.attackMult);
            // An explicit null in the JSON passes the type check for a string, so it is made empty
            // here.
            w.effectName ??= "";
        }
        return f;
    }

    public static DanmakuSettingFile ReadDanmaku(string file, string text)
    {
        var f = Read<DanmakuSettingFile>(file, text, nameof(DanmakuSettingFile.danmakuSettings));
        var waves = f.danmakuSettings ?? throw Error(file, 0, nameof(f.danmakuSettings), "缺少波次列表");
        NotNegative(file, 0, nameof(f.waveInterval), f.waveInterval);
        NotNegative(file, 0, nameof(f.delayShotTime), f.delayShotTime);
        for (var i = 0; i < waves.Count; i++)
        {
            var w = waves[i] ?? throw Error(file, i + 1, null, "空波次");
            // Tested before the angle rule below, which therefore only has to single out a count
            // of exactly 1.
            if (w.bulletCount < 1) throw Error(file, i + 1, nameof(w.bulletCount), $"子弹数至少为 1 {w.bulletCount}");
            // The fan rule divides by count − 1: one bullet in a fan has no spread to divide.
            if (w.shotAngle > 0f && w.bulletCount == 1) throw Error(file, i + 1, nameof(w.shotAngle), "单发子弹的角度应为 0");
            if (w.shotAngle > 360f) throw Error(file, i + 1, nameof(w.shotAngle), $"角度超过 360 {w.shotAngle}");
            Positive(file, i + 1, nameof(w.bulletSpeed), w.bulletSpeed);
            Positive(file, i + 1, nameof(w.bulletLifeTime), w.bulletLifeTime);
            NotNegative(file, i + 1, nameof(w.bulletDamageMult), w.bulletDamageMult);
            w.bulletExterior ??= "";
        }
        return f;
    }

    public static AssaultAttackSettingFile ReadAssault(string file, string text)
    {
        var f = Read<AssaultAttackSettingFile>(file, text, nameof(AssaultAttackSettingFile.assaultAttackSettings));
        // A file that leaves out the list key keeps the field initialiser's empty list and is
        // returned with no waves.
        var waves = f.assaultAttackSettings ?? throw Error(file, 0, nameof(f.assaultAttackSettings), "缺少波次列表");
        NotNegative(file, 0, nameof(f.waveInterval), f.waveInterval);
        NotNegative(file, 0, nameof(f.delayAttackTime), f.delayAttackTime);
        for (var i = 0; i < waves.Count; i++)
        {
            var w = waves[i] ?? throw Error(file, i + 1, null, "空波次");
            Positive(file, i + 1, nameof(w.assaultLength), w.assaultLength);
            // The dash speed is its length over its duration.
            Positive(file, i + 1, nameof(w.assaultDurction), w.assaultDurction);
            Positive(file, i + 1, nameof(w.assaultRange), w.assaultRange);
            NotNegative(file, i + 1, nameof(w.lockTime), w.lockTime);
            NotNegative(file, i + 1, nameof(w.attackMult), w.attackMult);
            w.effectName ??= "";
        }
        return f;
    }

    /// <summary>Checks every key and value of the file and of each wave, then reads it.</summary>
    private static T Read<T>(string file, string text, string wavesField) where T : class
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas must be allowed here because this is where the raw text
            // is parsed; later steps work on the parsed elements.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            // LineNumber counts from 0, so a fault in the first line, reported as 0, is shown as
            // 1.
            var line = ex.LineNumber is long l ? $" 第 {l + 1} 行文本" : "";
            throw new AttackSettingException(new AttackSettingError(file, 0, null, $"不是有效的 JSON{line}"), ex);
        }
        // The elements read from the document's memory, so checks, error texts and the final
        // deserialising must finish before it is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Error(file, 0, null, "不是 JSON 对象");
            var info = Options.GetTypeInfo(typeof(T));
            foreach (var cell in root.EnumerateObject())
            {
                var member = FindMember(info, cell.Name) ?? throw Error(file, 0, cell.Name, "未知字段");
                if (cell.Name == wavesField)
                {
                    if (cell.Value.ValueKind != JsonValueKind.Array) throw Error(file, 0, cell.Name, "不是波次数组");
                    // Takes the element type from the list's generic argument, so the waves field
                    // must be declared as a List of the wave type.
                    var waveType = member.PropertyType.GetGenericArguments()[0];
                    var waveInfo = Options.GetTypeInfo(waveType);
                    var n = 0;
                    foreach (var wave in cell.Value.EnumerateArray())
                    {
                        // Raised before any check, so the first wave is reported as 1, matching
                        // the i + 1 used by the public methods.
                        n++;
                        if (wave.ValueKind != JsonValueKind.Object) throw Error(file, n, null, "不是对象");
                        foreach (var w in wave.EnumerateObject())
                        {
                            var wm = FindMember(waveInfo, w.Name) ?? throw Error(file, n, w.Name, "未知字段");
                            CheckCell(file, n, w, wm.PropertyType);
                        }
                    }
                    continue;
                }
                CheckCell(file, 0, cell, member.PropertyType);
            }
            try
            {
                // The trial results were thrown away, so the whole is read again. Keys missing
                // from the file keep their field initialisers, and for a repeated key the last
                // value wins.
                return root.Deserialize<T>(Options) ?? throw Error(file, 0, null, "空文件");
            }
            catch (JsonException ex)
            {
                throw new AttackSettingException(new AttackSettingError(file, 0, null, $"格式错误 {ex.Message}"), ex);
            }
        }
    }

    /// <summary>
    /// Deserialises one value with the same options as the final read and drops the result; a
    /// failure becomes an error that names the field, which a failure of the whole file would not
    /// do as plainly.
    /// </summary>
    private static void CheckCell(string file, int wave, JsonProperty cell, Type type)
    {
        try
        {
            cell.Value.Deserialize(type, Options);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            throw new AttackSettingException(new AttackSettingError(file, wave, cell.Name, Reason(type, cell.Value)), ex);
        }
    }

    /// <summary>
    /// Compares names exactly, including case, so "AttackMult" does not match attackMult. Null
    /// means an unknown key, which the callers turn into an error.
    /// </summary>
    private static JsonPropertyInfo? FindMember(JsonTypeInfo info, string name)
    {
        var props = info.Properties;
        for (var i = 0; i < props.Count; i++)
        {
            if (props[i].Name == name) return props[i];
        }
        return null;
    }

    private static string Reason(Type t, JsonElement value)
    {
        var raw = value.GetRawText();
        // Long values are cut to 57 characters plus three dots, so the quoted text stays within
        // 60.
        if (raw.Length > 60) raw = raw[..57] + "...";
        // For an int field, 1.5 is a number but not an integer, while "abc" is no number at all;
        // the two get different texts.
        if (t == typeof(int)) return value.ValueKind == JsonValueKind.Number ? $"不是整数或超出范围 {raw}" : $"不是数字 {raw}";
        if (t == typeof(float)) return $"不是数字 {raw}";
        if (t == typeof(bool)) return $"不是布尔值 {raw}";
        if (t == typeof(string)) return $"不是文本 {raw}";
        if (t == typeof(Vector3)) return $"不是三维向量 [x, y, z] {raw}";
        if (t.IsEnum) return $"不是有效的枚举值 {raw}";
        return $"格式错误 {raw}";
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers can write it after "?? throw".
    /// </summary>
    private static AttackSettingException Error(string file, int wave, string? field, string reason) =>
        new(new AttackSettingError(file, wave, field, reason));

    private static void Positive(string file, int wave, string field, float v)
    {
        // Written as a negated comparison so that NaN fails too. The infinity test catches numbers
        // too large for a float, such as 1e39.
        if (!(v > 0f) || float.IsInfinity(v)) throw Error(file, wave, field, $"应大于 0 {v}");
    }

    /// <summary>
    /// Like Positive, but zero passes, so a delay, interval or multiplier of 0 is valid.
    /// </summary>
    private static void NotNegative(string file, int wave, string field, float v)
    {
        if (!(v >= 0f) || float.IsInfinity(v)) throw Error(file, wave, field, $"不能为负 {v}");
    }

    private static JsonSerializerOptions CreateOptions()
    {
        // IncludeFields is essential: the setting classes expose public fields, and without it
        // their keys would be reported as unknown. The resolver must be set before GetTypeInfo and
        // MakeReadOnly are used.
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        o.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: true));
        o.Converters.Add(new Vector3ArrayConverter());
        o.MakeReadOnly();
        return o;
    }

    /// <summary>A vector as [x, y, z].</summary>
    private sealed class Vector3ArrayConverter : JsonConverter<Vector3>
    {
        /// <summary>
        /// Must leave the reader on the closing bracket, as the serializer expects of a converter.
        /// [1, 2] ends with n = 2 and is refused; in [1, 2, 3, 4] the fourth number meets n = 3 and
        /// is refused before it could be written past the buffer.
        /// </summary>
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("vector");
            Span<float> v = stackalloc float[3];
            var n = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.Number || n >= 3) throw new JsonException("vector");
                v[n++] = reader.GetSingle();
            }
            if (n != 3) throw new JsonException("vector");
            return new Vector3(v[0], v[1], v[2]);
        }

        /// <summary>
        /// Writes the same three-number array that Read accepts, so a written vector can be read
        /// back.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }
}

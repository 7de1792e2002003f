using System.Globalization;
using System.Text.Json;

namespace Liyuan.Tools.Balance;

/// <summary>The shipped config tables as plain JSON rows, read straight from the files (no game code involved).</summary>
public sealed class Tables
{
    private readonly string folder;
    private readonly Dictionary<string, List<JsonElement>> cache = new();

    public Tables(string folder) => this.folder = folder;

    /// <summary>The config folder next to the repository root, found from the working directory upward.</summary>
    public static string FindConfigFolder(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "config");
            if (File.Exists(Path.Combine(candidate, "AreaConfig.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("assets/config not found above " + start);
    }

    public List<JsonElement> Rows(string table)
    {
        if (cache.TryGetValue(table, out var rows)) return rows;
        var path = Path.Combine(folder, table + ".json");
        rows = File.Exists(path) ? JsonDocument.Parse(File.ReadAllText(path)).RootElement.EnumerateArray().ToList() : [];
        cache[table] = rows;
        return rows;
    }

    public static int Int(JsonElement row, string field) =>
        row.TryGetProperty(field, out var v) ? v.ValueKind == JsonValueKind.Number ? (int)v.GetDouble() : int.Parse(v.GetString()!, CultureInfo.InvariantCulture) : 0;

    public static float Float(JsonElement row, string field) =>
        row.TryGetProperty(field, out var v) ? v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : float.Parse(v.GetString()!, CultureInfo.InvariantCulture) : 0f;

    public static string Text(JsonElement row, string field) =>
        row.TryGetProperty(field, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.ToString() : "";

    /// <summary>An entry list "[a,b];[c,d,e]" as arrays; empty text gives none.</summary>
    public static List<float[]> Entries(string text)
    {
        var list = new List<float[]>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var inner = part.Trim('[', ']');
            if (inner.Length == 0) continue;
            list.Add(inner.Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray());
        }
        return list;
    }

    /// <summary>A flat list "a;b;c".</summary>
    public static List<float> Flat(string text) =>
        text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToList();

    /// <summary>A stat block from an entry list of [key, value] pairs.</summary>
    public static Dictionary<int, float> Stats(string text)
    {
        var d = new Dictionary<int, float>();
        foreach (var e in Entries(text)) d[(int)e[0]] = d.GetValueOrDefault((int)e[0]) + e[1];
        return d;
    }
}

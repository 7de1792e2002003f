using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Liyuan.Game.Framework;

/// <summary>
/// The characters of the game's fixed texts: every config table and every literal of the game's own code (labels,
/// messages), with printable ASCII. Rasterized while loading, they keep the glyph atlas from growing in play.
/// </summary>
public static class FixedTexts
{
    /// <summary>Each character once, in code point order.</summary>
    public static string Characters(string configDirectory)
    {
        var set = new SortedSet<int>();
        for (var c = 0x20; c < 0x7F; c++) set.Add(c);
        if (Directory.Exists(configDirectory))
        {
            foreach (var file in Directory.EnumerateFiles(configDirectory, "*.json")) Add(set, File.ReadAllText(file));
        }
        foreach (var literal in Literals()) Add(set, literal);
        var sb = new StringBuilder(set.Count);
        foreach (var cp in set) sb.Append(char.ConvertFromUtf32(cp));
        return sb.ToString();
    }

    // The string literals of the game's assembly, from its metadata (none when it is not on disk).
    private static IEnumerable<string> Literals()
    {
        var path = typeof(FixedTexts).Assembly.Location;
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) yield break;
        var list = new List<string>();
        try
        {
            using var stream = File.OpenRead(path);
            using var pe = new PEReader(stream);
            var md = pe.GetMetadataReader();
            var handle = MetadataTokens.UserStringHandle(1);
            for (var i = 0; i < md.GetHeapSize(HeapIndex.UserString) && !handle.IsNil; i++)
            {
                list.Add(md.GetUserString(handle));
                handle = md.GetNextHandle(handle);
            }
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or InvalidOperationException)
        {
            // Without the literals the tables' texts still come in; the rest rasterize when shown.
        }
        foreach (var s in list) yield return s;
    }

    private static void Add(SortedSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Rune.IsControl(rune) && !Rune.IsWhiteSpace(rune)) set.Add(rune.Value);
        }
    }
}

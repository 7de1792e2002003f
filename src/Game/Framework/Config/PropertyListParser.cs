/*
 * Turns the text of a config table cell into arrays or lists of numbers or strings. The flat
 * readers split on ";" and convert each piece; the entry readers split the same way, pass each
 * entry to EntryValues to drop its brackets and split on ",", then convert what they need. Nothing
 * is kept between calls, and a bad piece aborts the whole read, so no partial result is returned.
 */
using System.Globalization;

namespace Liyuan.Game.Framework;

/// <summary>
/// The two list forms of table cells: flat "1;2;3" and entry "[1,100];[2,250]". Pieces are not trimmed (the number
/// parsers accept surrounding blanks); an empty piece, such as the one after a trailing ";", is a data error.
/// Failures throw <see cref="FormatException"/> whose message names the offending piece.
/// </summary>
internal static class PropertyListParser
{
    /// <summary>
    /// Allows surrounding blanks and a leading sign only, so "1.0" and "1e3" are refused for int
    /// and long.
    /// </summary>
    private const NumberStyles IntStyle = NumberStyles.Integer;
    /// <summary>
    /// Also allows a decimal point and an exponent, but no thousands separators.
    /// </summary>
    private const NumberStyles FloatStyle = NumberStyles.Float;

    /// <summary>
    /// Null or empty text gives an empty array. "1;2;3" gives 1, 2, 3, while "1;2;" splits into
    /// three pieces and throws on the last.
    /// </summary>
    public static int[] Flat(string? text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        var pieces = text.Split(';');
        var result = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++) result[i] = Int(pieces[i], text);
        return result;
    }

    public static float[] FlatFloat(string? text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        var pieces = text.Split(';');
        var result = new float[pieces.Length];
        for (var i = 0; i < pieces.Length; i++) result[i] = Float(pieces[i], text);
        return result;
    }

    public static long[] FlatLong(string? text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        var pieces = text.Split(';');
        var result = new long[pieces.Length];
        for (var i = 0; i < pieces.Length; i++) result[i] = Long(pieces[i], text);
        return result;
    }

    /// <summary>
    /// Entries may differ in length, since no count is checked here; a caller that indexes into one
    /// must check its length.
    /// </summary>
    public static List<int[]> Entries(string? text)
    {
        var result = new List<int[]>();
        if (string.IsNullOrEmpty(text)) return result;
        foreach (var entry in text.Split(';'))
        {
            var values = EntryValues(entry, text);
            var arr = new int[values.Length];
            for (var i = 0; i < values.Length; i++) arr[i] = Int(values[i], text);
            result.Add(arr);
        }
        return result;
    }

    public static List<float[]> EntriesFloat(string? text)
    {
        var result = new List<float[]>();
        if (string.IsNullOrEmpty(text)) return result;
        foreach (var entry in text.Split(';'))
        {
            var values = EntryValues(entry, text);
            var arr = new float[values.Length];
            for (var i = 0; i < values.Length; i++) arr[i] = Float(values[i], text);
            result.Add(arr);
        }
        return result;
    }

    public static List<long[]> EntriesLong(string? text)
    {
        // An empty text yields one empty entry, unlike the int and float readers; callers rely on that shape.
        if (string.IsNullOrEmpty(text)) return [Array.Empty<long>()];
        var result = new List<long[]>();
        foreach (var entry in text.Split(';'))
        {
            var values = EntryValues(entry, text);
            var arr = new long[values.Length];
            for (var i = 0; i < values.Length; i++) arr[i] = Long(values[i], text);
            result.Add(arr);
        }
        return result;
    }

    /// <summary>
    /// Values stay as written, blanks included, and an empty value is kept instead of throwing as
    /// in the numeric readers.
    /// </summary>
    public static List<string[]> EntryStrings(string? text)
    {
        var result = new List<string[]>();
        if (string.IsNullOrEmpty(text)) return result;
        foreach (var entry in text.Split(';')) result.Add(EntryValues(entry, text));
        return result;
    }

    /// <summary>
    /// Reads one zero-based column: "[1,100];[2,250]" with index 1 gives 100, 250. Only that column
    /// is parsed, so the other values need not be numbers.
    /// </summary>
    public static long[] EntryColumnLong(string? text, int index)
    {
        if (string.IsNullOrEmpty(text)) return [];
        var entries = text.Split(';');
        var result = new long[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            var values = EntryValues(entries[i], text);
            // As uint a negative index becomes a huge number, so one comparison rejects both ends
            // of the range.
            if ((uint)index >= (uint)values.Length)
                throw new FormatException($"条目 \"{entries[i]}\" 没有第 {index} 个值");
            result[i] = Long(values[index], text);
        }
        return result;
    }

    private static string[] EntryValues(string entry, string whole)
    {
        if (entry.Length == 0) throw new FormatException($"空条目 \"{whole}\"");
        // The brackets are dropped without looking at them: "(3,5)" reads like "[3,5]".
        if (entry.Length < 2) throw new FormatException($"条目格式错误 \"{entry}\"");
        // "[1,100]" has 7 characters; the 5 from position 1 are "1,100". "[]" yields one empty
        // string, not zero values. A blank before "[" is dropped in its place, leaving the bracket
        // in the first value.
        return entry.Substring(1, entry.Length - 2).Split(',');
    }

    /// <summary>
    /// Quotes the whole cell, because the empty piece itself would show nothing.
    /// </summary>
    private static FormatException Empty(string whole) => new($"空值 \"{whole}\"");

    /// <summary>
    /// Numbers outside the int range fail TryParse too and get the same message as text that is no
    /// number.
    /// </summary>
    private static int Int(string piece, string whole)
    {
        if (piece.Length == 0) throw Empty(whole);
        if (int.TryParse(piece, IntStyle, CultureInfo.InvariantCulture, out var v)) return v;
        throw new FormatException($"不是数字 \"{piece}\"");
    }

    private static long Long(string piece, string whole)
    {
        if (piece.Length == 0) throw Empty(whole);
        if (long.TryParse(piece, IntStyle, CultureInfo.InvariantCulture, out var v)) return v;
        throw new FormatException($"不是数字 \"{piece}\"");
    }

    /// <summary>
    /// The invariant culture keeps "." as the decimal point whatever the machine's locale.
    /// </summary>
    private static float Float(string piece, string whole)
    {
        if (piece.Length == 0) throw Empty(whole);
        if (float.TryParse(piece, FloatStyle, CultureInfo.InvariantCulture, out var v)) return v;
        throw new FormatException($"不是数字 \"{piece}\"");
    }
}

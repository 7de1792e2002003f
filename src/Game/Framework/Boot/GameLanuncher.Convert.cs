using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Framework;

// Global constants, property list readers and display conversions.
public sealed partial class GameLanuncher
{
    /// <summary>Chinese numerals one to ten; index 0 is one.</summary>
    public static readonly string[] NumberCN = ["一", "二", "三", "四", "五", "六", "七", "八", "九", "十"];
    /// <summary>Appended to an item's icon name to form the key of its model lying in the world.</summary>
    public const string String_DropEquipSuffix = "_Falling";
    public const string STRING_AD_FREE_TEXT = "免费";
    /// <summary>{0}: remaining free uses.</summary>
    public const string STRING_AD_FREE_FORMAT = "免费({0})";
    public const string STRING_TIMECOUNT_HMS = "{0}:{1}:{2}";
    public const string STRING_TIMECOUNT_MS = "{0}:{1}";
    public static readonly string[] unitStrs = ["", "K", "M", "B", "T"];

    // Scratch of the text helpers: main thread only, not re-entrant.
    public string universalStr = "";
    public int keepBit;
    public int unitIndex;
    public TimeSpan timeSpan;

    /// <summary>The <c>value</c> of a global constant; a missing id is a configuration error (logged, 0 returned).</summary>
    public float GetGlobalValue(int id)
    {
        if (globalConfigDic.TryGetValue(id, out var c)) return c.value;
        logger.LogError("获取全局配置错误 没有该ID: {Id}", id);
        return 0f;
    }

    /// <summary>Flat list "1;2;3" to int32 values; empty text gives an empty array.</summary>
    public int[] JsonToProperty(string? json) => PropertyListParser.Flat(json);

    public float[] JsonToProperty_Float(string? json) => PropertyListParser.FlatFloat(json);

    public long[] JsonToProperty_long(string? json) => PropertyListParser.FlatLong(json);

    /// <summary>Entry list "[1,100];[2,250]" to one int32 array per entry; empty or absent text gives an empty list.</summary>
    public List<int[]> JsonToProperty_All(string? json) => PropertyListParser.Entries(json);

    public List<float[]> JsonToProperty_All_Float(string? json) => PropertyListParser.EntriesFloat(json);

    /// <summary>Entry list to int64 arrays; an empty text gives a list holding one empty array.</summary>
    public List<long[]> JsonToProperty_All_long(string? json) => PropertyListParser.EntriesLong(json);

    /// <summary>Entry list to the raw value texts of each entry.</summary>
    public List<string[]> JsonStringSpile_ValueArray(string? json) => PropertyListParser.EntryStrings(json);

    /// <summary>The value at <paramref name="index"/> of each entry, as int64.</summary>
    public long[] JsonStringSpile_Value_long(string? json, int index) => PropertyListParser.EntryColumnLong(json, index);

    /// <summary>Short number text: 999, 1.00K, 12.3K, 123K, 1.99M ... 999T, then "999T+"; digits are cut, not rounded.</summary>
    public string ConvertToUniversalStr(long value)
    {
        universalStr = value.ToString(CultureInfo.InvariantCulture);
        return ShortenUniversal();
    }

    /// <summary>
    /// The text of <see cref="ConvertToUniversalStr(long)"/> written into <paramref name="destination"/> (at least
    /// 24 characters) without making a string; returns the characters written. Leaves the string scratch alone.
    /// </summary>
    public static int ConvertToUniversalChars(long value, Span<char> destination)
    {
        // PERF: counters and gains change many times a second in a fight; this path allocates nothing.
        Span<char> all = stackalloc char[24];
        value.TryFormat(all, out var n, default, CultureInfo.InvariantCulture);
        var negative = all[0] == '-';
        ReadOnlySpan<char> digits = negative ? all[1..n] : all[..n];
        var length = digits.Length;
        if (length <= 3)
        {
            all[..n].CopyTo(destination);
            return n;
        }
        var at = 0;
        if (negative) destination[at++] = '-';
        var keep = (length - 3) % 3;
        var unit = (length - 3 + 2) / 3;
        if (unit >= 5)
        {
            "999T+".AsSpan().CopyTo(destination[at..]);
            return at + 5;
        }
        var head = digits[..3];
        if (keep > 0)
        {
            head[..keep].CopyTo(destination[at..]);
            at += keep;
            destination[at++] = '.';
            head[keep..].CopyTo(destination[at..]);
            at += 3 - keep;
        }
        else
        {
            head.CopyTo(destination[at..]);
            at += 3;
        }
        unitStrs[unit].AsSpan().CopyTo(destination[at..]);
        return at + unitStrs[unit].Length;
    }

    /// <summary>Short number text of a float rounded half away from zero, or a percentage when <paramref name="isRate"/>.</summary>
    public string ConvertToUniversalStr(float value, bool isRate)
    {
        if (isRate) return ConvertToPercentage(value);
        var rounded = MathF.Round(value, MidpointRounding.AwayFromZero);
        long whole;
        if (float.IsNaN(rounded)) whole = 0;
        else if (rounded >= 9.2233715e18f) whole = long.MaxValue;
        else if (rounded <= -9.2233715e18f) whole = long.MinValue;
        else whole = (long)rounded;
        universalStr = whole.ToString(CultureInfo.InvariantCulture);
        return ShortenUniversal();
    }

    private string ShortenUniversal()
    {
        // A minus sign is not a digit: shorten the magnitude and put the sign back in front.
        var negative = universalStr.Length > 0 && universalStr[0] == '-';
        var digits = negative ? universalStr[1..] : universalStr;
        var length = digits.Length;
        if (length <= 3) return universalStr;
        keepBit = (length - 3) % 3;
        unitIndex = (length - 3 + 2) / 3;
        string text;
        if (unitIndex >= 5)
        {
            text = "999T+";
        }
        else
        {
            var head = digits[..3];
            text = (keepBit > 0 ? head[..keepBit] + "." + head[keepBit..] : head) + unitStrs[unitIndex];
        }
        universalStr = negative ? "-" + text : text;
        return universalStr;
    }

    /// <summary>A value already in percent: below 1 gives "0%", otherwise its general text (7 digits) and "%".</summary>
    public string ConvertToPercentage(float value)
    {
        if (!(value >= 1f)) return "0%";
        return value.ToString("G7", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>"MM:SS" of the minutes and seconds parts; hours and days are dropped.</summary>
    public string TimeSecondsToString_MS(int seconds)
    {
        timeSpan = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Format(CultureInfo.InvariantCulture, STRING_TIMECOUNT_MS,
            timeSpan.Minutes.ToString("00", CultureInfo.InvariantCulture),
            timeSpan.Seconds.ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>"HH:MM:SS" of the hours, minutes and seconds parts; days are dropped.</summary>
    public string TimeSecondsToString_HMS(int seconds)
    {
        timeSpan = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Format(CultureInfo.InvariantCulture, STRING_TIMECOUNT_HMS,
            timeSpan.Hours.ToString("00", CultureInfo.InvariantCulture),
            timeSpan.Minutes.ToString("00", CultureInfo.InvariantCulture),
            timeSpan.Seconds.ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>True when the dates differ in year, month or day of month; the time of day is ignored.</summary>
    public bool TimeIsNotSameDay(DateTime dateTime1, DateTime dateTime2) =>
        dateTime1.Year != dateTime2.Year || dateTime1.Month != dateTime2.Month || dateTime1.Day != dateTime2.Day;
}

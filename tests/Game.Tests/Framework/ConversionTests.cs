/*
 * Pins down the launcher's text conversions: list text from config cells into lists, numbers into
 * short or percentage text, seconds into clock text, and the day comparison. The list cases name
 * an operation as a string. Read maps that name to the launcher method, and Render turns whatever
 * comes back into one text form, so a single table covers lists of different element types.
 * Malformed list text must raise FormatException and is never skipped.
 */
using System.Globalization;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Tests.Framework;

public sealed class ConversionTests
{
    /// <summary>
    /// Built with new and never booted, so these conversions must work without a scene, services or
    /// loaded tables.
    /// </summary>
    private readonly GameLanuncher launcher = new();

    /// <summary>
    /// Columns are operation, input and rendered result. Null reads like empty text, and both give
    /// an empty list. The exception is JsonToProperty_All_long, where empty text gives a list
    /// holding one empty list. A suffix such as ":1" is the position to take from each group.
    /// </summary>
    public static TheoryData<string, string?, string> Readers => new()
    {
        { "JsonToProperty", "7", "[7]" },
        { "JsonToProperty", "1;2;3", "[1,2,3]" },
        { "JsonToProperty", " 1; -2 ", "[1,-2]" },
        { "JsonToProperty", "", "[]" },
        { "JsonToProperty", null, "[]" },
        { "JsonToProperty_Float", "1.5;2;0.25", "[1.5,2,0.25]" },
        { "JsonToProperty_Float", "", "[]" },
        { "JsonToProperty_long", "9000000000;1", "[9000000000,1]" },
        { "JsonToProperty_long", "", "[]" },
        { "JsonToProperty_All", "[1,100];[2,250]", "[[1,100],[2,250]]" },
        { "JsonToProperty_All", "[3,5]", "[[3,5]]" },
        { "JsonToProperty_All", "(3,5)", "[[3,5]]" },
        { "JsonToProperty_All", "[7]", "[[7]]" },
        { "JsonToProperty_All", "", "[]" },
        { "JsonToProperty_All", null, "[]" },
        { "JsonToProperty_All_Float", "[1,0.5];[2,12.5]", "[[1,0.5],[2,12.5]]" },
        { "JsonToProperty_All_Float", "", "[]" },
        { "JsonToProperty_All_long", "[1,9000000000];[2,3]", "[[1,9000000000],[2,3]]" },
        { "JsonToProperty_All_long", "", "[[]]" },
        { "JsonStringSpile_ValueArray", "[a, b];[c]", "[[a, b],[c]]" },
        { "JsonStringSpile_Value_long:0", "[1,100];[2,250]", "[1,2]" },
        { "JsonStringSpile_Value_long:1", "[1,100];[2,250]", "[100,250]" },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void PropertyListReadersGiveTheDocumentedShapes(string operation, string? text, string expected)
    {
        Assert.Equal(expected, Render(Read(operation, text)));
    }

    /// <summary>
    /// A trailing or doubled semicolon is an error, not an empty entry. "1.5" is refused for
    /// integers and "1,5" for floats. The last case asks for position 2 of a group that has only
    /// positions 0 and 1.
    /// </summary>
    public static TheoryData<string, string> BadLists => new()
    {
        { "JsonToProperty", "1;2;" },
        { "JsonToProperty", "1;;2" },
        { "JsonToProperty", "1;a" },
        { "JsonToProperty", "1.5" },
        { "JsonToProperty_Float", "1,5" },
        { "JsonToProperty_long", "x" },
        { "JsonToProperty_All", "[1,2];" },
        { "JsonToProperty_All", "[1,2];;[3,4]" },
        { "JsonToProperty_All", "[1,x]" },
        { "JsonToProperty_All", "[1,]" },
        { "JsonToProperty_All", "[" },
        { "JsonToProperty_All_Float", "[1,2];" },
        { "JsonToProperty_All_long", "[1,2];" },
        { "JsonStringSpile_Value_long:2", "[1,100]" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void BadListTextIsADataError(string operation, string text)
    {
        Assert.Throws<FormatException>(() => Read(operation, text));
    }

    /// <summary>
    /// Digits are cut, not rounded: 1999999 gives 1.99M. Three digits are kept in total, so 12345
    /// gives 12.3K and 123456 gives 123K. From 1000000000000000 upward the text stays at 999T+.
    /// long.MinValue is included because its positive counterpart does not fit in a long.
    /// </summary>
    [Theory]
    [InlineData(999L, "999")]
    [InlineData(100L, "100")]
    [InlineData(0L, "0")]
    [InlineData(1000L, "1.00K")]
    [InlineData(12345L, "12.3K")]
    [InlineData(100000L, "100K")]
    [InlineData(123456L, "123K")]
    [InlineData(1999999L, "1.99M")]
    [InlineData(1234567890L, "1.23B")]
    [InlineData(999999999999999L, "999T")]
    [InlineData(1000000000000000L, "999T+")]
    [InlineData(long.MaxValue, "999T+")]
    [InlineData(-1234L, "-1.23K")]
    [InlineData(-999L, "-999")]
    [InlineData(long.MinValue, "-999T+")]
    public void ShortNumberTextCutsToThreeDigitsWithAUnit(long value, string expected)
    {
        Assert.Equal(expected, launcher.ConvertToUniversalStr(value));
        // The allocation-free form writes the same characters.
        Span<char> chars = stackalloc char[24];
        // The return value is the number of characters written. Only that part of the buffer is
        // compared, since the rest has no defined content.
        var n = GameLanuncher.ConvertToUniversalChars(value, chars);
        Assert.Equal(expected, new string(chars[..n]));
    }

    /// <summary>
    /// Without isRate the float is rounded to a whole number first, so 999.5 becomes 1000 and then
    /// 1.00K. Halves go up: 12.5 gives 13, where rounding to even would give 12. 1e20 is beyond the
    /// range of long and must still give the top text.
    /// </summary>
    [Theory]
    [InlineData(1234.6f, false, "1.23K")]
    [InlineData(999.5f, false, "1.00K")]
    [InlineData(12.4f, false, "12")]
    [InlineData(12.5f, false, "13")]
    [InlineData(1e20f, false, "999T+")]
    [InlineData(12.5f, true, "12.5%")]
    [InlineData(0.8f, true, "0%")]
    public void ShortNumberTextOfAFloatRoundsFirstOrGivesAPercentage(float value, bool isRate, string expected)
    {
        Assert.Equal(expected, launcher.ConvertToUniversalStr(value, isRate));
    }

    /// <summary>
    /// The input is already in percent, so 12.5 means 12.5% and is not multiplied by 100. Values
    /// below 1 give 0%, with 1 itself as the first to be shown. NaN also gives 0%.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12.5%")]
    [InlineData(0.8f, "0%")]
    [InlineData(1f, "1%")]
    [InlineData(0.99f, "0%")]
    [InlineData(100f, "100%")]
    [InlineData(33.333333f, "33.33333%")]
    [InlineData(float.NaN, "0%")]
    public void PercentageTextOfAValueInPercent(float value, string expected)
    {
        Assert.Equal(expected, launcher.ConvertToPercentage(value));
    }

    /// <summary>
    /// Parts too large for the format are dropped, not carried over. 3675 seconds is 1 h 1 min 15
    /// s, so the short form shows 01:15. 90000 seconds is 25 hours, so the long form shows
    /// 01:00:00. Negative input reads as zero.
    /// </summary>
    [Theory]
    [InlineData(75, "01:15", "00:01:15")]
    [InlineData(3675, "01:15", "01:01:15")]
    [InlineData(0, "00:00", "00:00:00")]
    [InlineData(59, "00:59", "00:00:59")]
    [InlineData(90000, "00:00", "01:00:00")]
    [InlineData(-5, "00:00", "00:00:00")]
    public void TimeTextsDropTheLargerParts(int seconds, string ms, string hms)
    {
        Assert.Equal(ms, launcher.TimeSecondsToString_MS(seconds));
        Assert.Equal(hms, launcher.TimeSecondsToString_HMS(seconds));
    }

    /// <summary>
    /// The third and fourth cases share the day number and differ in the year or the month alone,
    /// so comparing only the day would fail them.
    /// </summary>
    [Theory]
    [InlineData("2024-03-01T23:59:00", "2024-03-02T00:01:00", true)]
    [InlineData("2024-03-01T00:00:00", "2024-03-01T23:59:00", false)]
    [InlineData("2023-03-01T12:00:00", "2024-03-01T12:00:00", true)]
    [InlineData("2024-02-01T12:00:00", "2024-03-01T12:00:00", true)]
    public void DayChangeIgnoresTheTimeOfDay(string a, string b, bool expected)
    {
        var da = DateTime.Parse(a, CultureInfo.InvariantCulture);
        var db = DateTime.Parse(b, CultureInfo.InvariantCulture);
        Assert.Equal(expected, launcher.TimeIsNotSameDay(da, db));
        // The arguments are swapped because the answer must not depend on which date comes first.
        Assert.Equal(expected, launcher.TimeIsNotSameDay(db, da));
    }

    [Fact]
    public void StaticTextsAreTheFixedOnes()
    {
        Assert.Equal(["一", "二", "三", "四", "五", "六", "七", "八", "九", "十"], GameLanuncher.NumberCN);
        // The position in the array is the number of thousand steps, so the empty entry at 0
        // belongs to values below 1000.
        Assert.Equal(["", "K", "M", "B", "T"], GameLanuncher.unitStrs);
        Assert.Equal("免费(3)", string.Format(CultureInfo.InvariantCulture, GameLanuncher.STRING_AD_FREE_FORMAT, 3));
        Assert.Equal("_Falling", GameLanuncher.String_DropEquipSuffix);
    }

    private object Read(string operation, string? text)
    {
        // A colon marks an operation with an index: "JsonStringSpile_Value_long:1" takes position
        // 1. Only that method takes an index, so the name before the colon is not checked.
        var colon = operation.IndexOf(':');
        if (colon > 0)
        {
            var index = int.Parse(operation[(colon + 1)..], CultureInfo.InvariantCulture);
            return launcher.JsonStringSpile_Value_long(text, index);
        }
        // An unknown name throws ArgumentException, which Assert.Throws does not accept as a
        // FormatException, so a misspelt row cannot pass as bad data.
        return operation switch
        {
            "JsonToProperty" => launcher.JsonToProperty(text),
            "JsonToProperty_Float" => launcher.JsonToProperty_Float(text),
            "JsonToProperty_long" => launcher.JsonToProperty_long(text),
            "JsonToProperty_All" => launcher.JsonToProperty_All(text),
            "JsonToProperty_All_Float" => launcher.JsonToProperty_All_Float(text),
            "JsonToProperty_All_long" => launcher.JsonToProperty_All_long(text),
            "JsonStringSpile_ValueArray" => launcher.JsonStringSpile_ValueArray(text),
            _ => throw new ArgumentException(operation),
        };
    }

    /// <summary>
    /// Calls itself for nested lists. The string case must come before the enumerable one, because
    /// a string is also a sequence of characters. Numbers are written with the invariant culture,
    /// so 1.5 keeps its point on any machine.
    /// </summary>
    private static string Render(object value) => value switch
    {
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        System.Collections.IEnumerable e => "[" + string.Join(",", e.Cast<object>().Select(Render)) + "]",
        _ => value.ToString() ?? "",
    };
}

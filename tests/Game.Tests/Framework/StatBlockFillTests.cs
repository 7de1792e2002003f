/*
 * Checks how the launcher fills a stat block from key and value pairs: it starts from the known
 * global keys at zero, then applies the entries in order. The constructor registers keys 1, 2 and
 * 7, and xUnit builds a new instance per test, so no test sees another's data.
 */
using Liyuan.Game.Data;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Tests.Framework;

public sealed class StatBlockFillTests
{
    private readonly GameLanuncher launcher = new();

    public StatBlockFillTests()
    {
        foreach (var id in new[] { 1, 2, 7 }) launcher.globalPropertyConfigDic[id] = new GlobalPropertyConfig { id = id };
    }

    [Fact]
    public void AnEmptyListGivesEveryGlobalKeyAtZeroAndResetsTheBase()
    {
        var config = new PropertyConfig { baseAttack = 5, propertyDic = new() { [99] = 3 } };
        // Kept to prove that the block gets a new dictionary, so whoever still holds the old one
        // sees no change.
        var old = config.propertyDic;
        launcher.SetPropertyConfig(new List<float[]>(), ref config);
        Assert.Equal(new Dictionary<int, float> { [1] = 0, [2] = 0, [7] = 0 }, config.propertyDic);
        Assert.Equal(0f, config.baseAttack);
        Assert.NotSame(old, config.propertyDic);
    }

    [Fact]
    public void EntriesSetKeysInOrderLaterWinsUnknownKeysAreAdded()
    {
        var config = new PropertyConfig();
        // 7.9 is cut down to key 7, not rounded to 8; key 2 ends at 30 because its later entry
        // wins.
        launcher.SetPropertyConfig([[2f, 10f], [7.9f, 5f], [2f, 30f], [55f, 1.5f]], ref config);
        Assert.Equal(new Dictionary<int, float> { [1] = 0, [2] = 30, [7] = 5, [55] = 1.5f }, config.propertyDic);
    }

    [Fact]
    public void LongEntriesUseTheLowBitsOfTheKey()
    {
        var config = new PropertyConfig();
        // 2^32 + 2 keeps 2 in its low 32 bits, so the value lands on key 2.
        launcher.SetPropertyConfig([[(1L << 32) + 2, 250], [1, 9000000000]], ref config);
        Assert.Equal(250f, config.propertyDic[2]);
        Assert.Equal(9e9f, config.propertyDic[1]);
    }

    [Fact]
    public void AnEntryWithoutAValueIsADataError()
    {
        var config = new PropertyConfig();
        Assert.Throws<FormatException>(() => launcher.SetPropertyConfig([[2f]], ref config));
    }
}

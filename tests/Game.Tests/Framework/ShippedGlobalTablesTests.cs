/*
 * Checks the JSON tables copied next to the test binaries against the ids the game looks up, so
 * that a row deleted or mistyped in the data fails here instead of during play. Both tests parse a
 * table with ConfigLoader, index it by id and then check its rows.
 */
using Liyuan.Game.Framework;

namespace Liyuan.Game.Tests.Framework;

public sealed class ShippedGlobalTablesTests
{
    private static string ConfigPath(string table) => Path.Combine(AppContext.BaseDirectory, "assets", "config", table + ".json");

    // Every constant the code reads by number.
    private static readonly int[] ReadIds =
    [
        10001, 10002, 10006, 10007, 10008, 10009, 10010, 10011, 10014, 10015, 10017,
        11001, 11002, 11003, 11004, 11005, 11006, 12001, 13001, 14001, 15001, 15002, 16001,
    ];

    [Fact]
    public void GlobalConfigHoldsEveryConstantTheCodeReads()
    {
        var rows = ConfigLoader.ParseList<GlobalConfig>("GlobalConfig", File.ReadAllText(ConfigPath("GlobalConfig")));
        var dic = ConfigLoader.ToDictionary("GlobalConfig", rows, r => r.id);
        // Extra rows are allowed; a missing one is reported by its id.
        Assert.All(ReadIds, id => Assert.True(dic.ContainsKey(id), $"GlobalConfig lacks {id}"));
        Assert.Equal(0f, dic[10007].value);
        Assert.True(dic[11001].status);
        Assert.All(dic.Values, r => Assert.False(string.IsNullOrWhiteSpace(r.dec), $"{r.id} has no description"));
    }

    [Fact]
    public void GlobalPropertyConfigHoldsTheStatKeysTheCodeReads()
    {
        var rows = ConfigLoader.ParseList<GlobalPropertyConfig>("GlobalPropertyConfig", File.ReadAllText(ConfigPath("GlobalPropertyConfig")));
        var dic = ConfigLoader.ToDictionary("GlobalPropertyConfig", rows, r => r.id);
        // The stat keys have gaps, such as 5 and 6, so they are listed one by one. A new key read
        // by the code has to be added here by hand.
        int[] keys = [1, 2, 3, 4, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 100, 110, 120];
        Assert.All(keys, k => Assert.True(dic.ContainsKey(k), $"GlobalPropertyConfig lacks {k}"));
        Assert.All(dic.Values, r => Assert.False(string.IsNullOrWhiteSpace(r.name)));
        Assert.All(dic.Values, r => Assert.InRange(r.show, 0, 1));
    }
}

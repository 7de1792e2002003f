/*
 * Checks the set of characters gathered from a directory of tables together with the game's own
 * literals. The literals must be there even with no table to read, table texts must add theirs,
 * and the result may hold neither repeats nor control characters.
 */
using Liyuan.Game.Framework;
using Liyuan.Game.World;

namespace Liyuan.Game.Tests.Framework;

public sealed class FixedTextsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("liyuan-texts").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void TheTablesTextsAndTheGamesOwnLiteralsComeInEachCharacterOnce()
    {
        var empty = FixedTexts.Characters(dir);
        // 龘 stands in both rows, so the distinct count below fails if a repeat across rows
        // survives.
        File.WriteAllText(Path.Combine(dir, "NameConfig.json"), """[{"id":1,"name":"龘鱻"},{"id":2,"name":"龘"}]""");
        var chars = FixedTexts.Characters(dir);

        Assert.DoesNotContain('龘', empty);
        Assert.Contains('龘', chars);
        Assert.Contains('鱻', chars);
        // A refusal the game shows, from its code, and the digits of every number.
        foreach (var c in AreaServices.NotEnoughGoldText + "0123456789+/") Assert.Contains(c, empty);
        Assert.Equal(chars.Length, chars.Distinct().Count());
        Assert.DoesNotContain(chars, char.IsControl);
    }
}

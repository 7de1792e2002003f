/*
 * Checks the pet service through a booted game: the stored form of its data, repair on load,
 * levelling, equipping, stat totals and sync with the server. Most tests boot a game through
 * PetGame, act on its Pets service, then read PetData, the player's resources and the events the
 * service emits. What a boot should find, such as a saved module or a server copy, has to be in
 * place before the boot, because the service takes up its data while starting. FixedPetData
 * supplies one filled module, shared by the golden text test and the server test.
 */
using System.Text;
using Liyuan.Game.Data;
using Liyuan.Game.Online;
using Liyuan.Game.Pets;
using Liyuan.Game.Tests.Support;

namespace Liyuan.Game.Tests.Pets;

public class PetServicesTests
{
    /// <summary>
    /// Reads from beside the test binaries, so a golden file has to be copied to the output folder
    /// before it can be found.
    /// </summary>
    private static string Golden(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "Golden", name), new UTF8Encoding(false));

    /// <summary>
    /// Builds a new instance on each call, so a test that changes one cannot disturb another. The
    /// values are tied to PetData.json: changing one here means changing the golden text as well.
    /// </summary>
    internal static PetData FixedPetData() => new()
    {
        equipPets = [60002, 0],
        petLevelIndexDic = new() { [60001] = 2, [60002] = 1, [60003] = 0 },
        petLotteryUpdateTime = new DateTime(2024, 6, 10, 15, 0, 0, DateTimeKind.Unspecified),
        currentLotteryCount = 1,
        alreadyLotteryIDDic = new() { [-1] = [], [1] = [3] },
        poolLotteryIDDic = new() { [-1] = [], [1] = [2, 3, 4] },
        poolLotteryIndexs = new() { [-1] = [], [1] = [0, 2] },
    };

    [Fact]
    public void PetDataWritesTheGoldenTextByteForByteAndReadsItBack()
    {
        // Compares text, so a changed field order, number format or date format fails even when
        // the data would still read back the same.
        Assert.Equal(Golden("PetData.json"), DataModuleJson.Serialize(FixedPetData()));
        RecordAssert.Equal(FixedPetData(), DataModuleJson.Deserialize<PetData>(Golden("PetData.json")));
    }

    [Fact]
    public void ANewPlayerHasEveryPetAtTheFirstLevelEmptySlotsAndAFreshCycle()
    {
        using var g = PetGame.Boot();
        var data = g.Pets.PetData;
        Assert.Equal([0, 0], data.equipPets);
        Assert.Equal(new Dictionary<int, int> { [60001] = 0, [60002] = 0, [60003] = 0 }, data.petLevelIndexDic);
        // The smallest date-time made the start refill the cycle.
        Assert.Equal(new DateTime(2024, 6, 10, 15, 0, 0), data.petLotteryUpdateTime);
        // Pool 1 is filled with three offers at start, while the entries under key -1 exist but
        // stay empty.
        Assert.Equal(3, data.poolLotteryIDDic[1].Count);
        Assert.Empty(data.alreadyLotteryIDDic[-1]);
        Assert.Empty(data.poolLotteryIndexs[-1]);
        Assert.Equal(1, g.Pets.currentLotteryPool);
    }

    /// <summary>
    /// The first save lacks pets 60002 and 60003 and the three lottery dictionaries. The second has
    /// one equip slot instead of two, level index 9 for pet 60002, an empty dictionary and a null
    /// one.
    /// </summary>
    [Theory]
    [InlineData("""{"equipPets":[60001,0],"petLevelIndexDic":{"60001":1},"petLotteryUpdateTime":"2024-06-10T15:00:00","currentLotteryCount":0}""")]
    [InlineData("""{"equipPets":[60001],"petLevelIndexDic":{"60001":1,"60002":9},"petLotteryUpdateTime":"2024-06-10T15:00:00","currentLotteryCount":0,"alreadyLotteryIDDic":{},"poolLotteryIDDic":null}""")]
    public void AStoredModuleIsRepairedWhenItIsRead(string stored)
    {
        using var store = new TempStore();
        // Has to be written before the boot, which is when the service reads the key.
        store.Store.SetString(PetServices.PetDataKey, stored);
        using var g = PetGame.Boot(store.Store);
        var data = g.Pets.PetData;
        Assert.Equal(2, data.equipPets.Count);
        Assert.Equal(60001, data.equipPets[0]);
        Assert.Equal(1, data.petLevelIndexDic[60001]);
        // Pets the save did not know start at the first level; an index past the pet's last level is its last.
        Assert.Equal(0, data.petLevelIndexDic[60003]);
        // One range serves both saves: in the first the pet is missing and starts at 0, in the
        // second its 9 has to come down to 1 at most.
        Assert.InRange(data.petLevelIndexDic[60002], 0, 1);
        foreach (var dic in new[] { data.alreadyLotteryIDDic, data.poolLotteryIDDic, data.poolLotteryIndexs }) Assert.True(dic.ContainsKey(-1));
    }

    [Fact]
    public void LevellingAtTheFirstLevelSpendsItsCostsMaterialIncludedAndMovesToTheNext()
    {
        using var g = PetGame.Boot();
        g.Hold(12, 25);
        g.Hold(1, 150);
        var ups = new List<bool>();
        using var sub = R3.ObservableSubscribeExtensions.Subscribe(g.Pets.SubPetOnLevelUp(), ups.Add);
        Assert.True(g.Pets.PetLevelUp(60001));
        Assert.Equal(1, g.Pets.PetData.petLevelIndexDic[60001]);
        // The first level costs 10 of material 12 and 100 gold: 25 - 10 = 15 and 150 - 100 = 50.
        // Resource 1 is the gold that CurrentMoney reports.
        Assert.Equal((15L, 50L), (g.User.PlayerResource[12], g.User.CurrentMoney));
        Assert.Equal([true], ups);
    }

    /// <summary>
    /// The short rows sit one unit under a price, so they pin the exact limit: 9 of 10 material, 99
    /// of 100 gold, 19 of 20 material.
    /// </summary>
    [Theory]
    // Material short.
    [InlineData(60001, 0, 9L, 1000L)]
    // Gold short.
    [InlineData(60001, 0, 100L, 99L)]
    // Second level: 20 material and 300 gold.
    [InlineData(60001, 1, 19L, 1000L)]
    // Last level: nothing to reach, however rich.
    [InlineData(60001, 2, 1000L, 100000L)]
    [InlineData(60003, 0, 1000L, 100000L)]
    public void ALevelUpThatCannotBePaidOrIsAtTheTopChangesNothing(int pet, int index, long material, long gold)
    {
        using var g = PetGame.Boot();
        // Sets the level directly, so no earlier payment or level-up event mixes with the attempt
        // under test.
        g.Pets.PetData.petLevelIndexDic[pet] = index;
        g.Hold(pet == 60001 ? 12 : 14, material);
        g.Hold(1, gold);
        // Both snapshots are taken after the setup and before the attempt, so a price taken in
        // part, say the material but not the gold, would show as a difference.
        var user = g.User.GetDataJson();
        var petJson = g.Pets.GetDataJson();
        var ups = 0;
        using var sub = R3.ObservableSubscribeExtensions.Subscribe(g.Pets.SubPetOnLevelUp(), _ => ups++);
        Assert.False(g.Pets.PetLevelUp(pet));
        Assert.Equal(user, g.User.GetDataJson());
        Assert.Equal(petJson, g.Pets.GetDataJson());
        Assert.Equal(0, ups);
    }

    [Fact]
    public void APriceNamingOneResourceTwiceMustBeHeldAsAWhole()
    {
        using var g = PetGame.Boot();
        g.Hold(1, 150);
        // Each line alone is covered by 150, but together they need 200. The next price adds up to
        // exactly 150, which is enough.
        Assert.False(g.Pets.CostCovered([[1, 100], [1, 100]]));
        Assert.True(g.Pets.CostCovered([[1, 100], [1, 50]]));
    }

    [Fact]
    public void EquippingEmitsTrueUnequippingFalseAndOnePetNeverFillsBothSlots()
    {
        using var g = PetGame.Boot();
        var seen = new List<bool>();
        using var sub = R3.ObservableSubscribeExtensions.Subscribe(g.Pets.SubPetEquipOnCahange(), seen.Add);
        g.Pets.EquipPet(60001, 0);
        g.Pets.EquipPet(60002, 1);
        Assert.Equal([60001, 60002], g.Pets.PetData.equipPets);
        // Pet 60001 moves from slot 0 to slot 1: it pushes out 60002 and leaves slot 0 empty (0).
        // The move emits a single true, with no false for the pet pushed out.
        g.Pets.EquipPet(60001, 1);
        Assert.Equal([0, 60001], g.Pets.PetData.equipPets);
        g.Pets.UnEquopPet(1);
        Assert.Equal([0, 0], g.Pets.PetData.equipPets);
        Assert.Equal([true, true, true, false], seen);
    }

    [Fact]
    public void TheTotalsAddTheEquippedPetsStatsAndEveryPetsAlwaysOnStatsAtTheirLevels()
    {
        using var g = PetGame.Boot();
        var pets = g.Pets;
        // Keeps the dictionary itself, not a copy, so the later reads through this variable also
        // prove that updates are written in place.
        var total = pets.totalPetPropertyConfig.propertyDic;
        // Nothing equipped: only the unowned turtle's always-on attack.
        Assert.Equal(7f, total[2]);
        Assert.Equal(0f, total[1]);
        pets.PetData.petLevelIndexDic[60001] = 1;
        pets.EquipPet(60001, 0);
        pets.EquipPet(60002, 1);
        var changes = 0;
        // Subscribes after both pets are equipped, so the count covers just the explicit update
        // that follows.
        using var sub = R3.ObservableSubscribeExtensions.Subscribe(pets.SubPropertyOnChange(), _ => changes++);
        pets.UpdatePetPropertyConfig(false);
        // 60001 at its second level: attack 8, health 80, health bonus 2; 60002 first level: defence 4, "-" adds nothing.
        Assert.Equal(8f + 7f, total[2]);
        Assert.Equal(80f, total[1]);
        Assert.Equal(4f, total[3]);
        Assert.Equal(2f, total[15]);
        Assert.Equal(1, changes);
        // Recomputed, not added again; the same dictionary stays in place for its readers.
        pets.UnEquopPet(1);
        pets.UpdatePetPropertyConfig(false);
        Assert.Same(total, pets.totalPetPropertyConfig.propertyDic);
        // Attack stays 8 + 7 = 15 and the health bonus stays 2, since 60001 is still equipped.
        // Defence falls from 4 to 0 with 60002 gone.
        Assert.Equal((15f, 0f, 2f), (total[2], total[3], total[15]));
    }

    [Fact]
    public void ThePetModuleGoesWithEveryFullUploadAndTheServerCopyWinsAtStart()
    {
        using var g = PetGame.Boot(prepareNet: net =>
        {
            // Prepared before the services start, so the boot finds a server copy and has to take
            // it over the new player's defaults.
            net.hasNetData = true;
            net.allNetDataJsonDic[DataModuleType.pet] = DataModuleJson.Serialize(FixedPetData());
        });
        Assert.Equal([60002, 0], g.Pets.PetData.equipPets);
        Assert.Equal(2, g.Pets.PetData.petLevelIndexDic[60001]);
        Assert.True(g.Net.TryGetModuleJson(DataModuleType.pet, out var json));
        Assert.Equal(g.Pets.GetDataJson(), json);
        g.Pets.EquipPet(60001, 1);
        g.Net.UpLoadAllData(0);
        g.Game.Frames(2);
        // Looks at the last pet upload, so earlier ones do not matter. Two frames are run first,
        // as the request is not expected within the call itself.
        Assert.Equal(g.Pets.GetDataJson(), g.Http.Uploads("pet")[^1]);
        Assert.Equal(g.Pets.GetDataJson(), g.Net.allNetDataJsonDic[DataModuleType.pet]);
    }
}

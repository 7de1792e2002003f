/*
 * Checks the pet tables that ship with the game, loaded through a full combat game, rather than
 * small test tables. One test walks each pet with its levels, costs, skills, model and picture;
 * the other checks the lottery pool against those same pets and items. The assertions state what a
 * table edit must respect, and the messages name the pet id where a rule is broken.
 */
using Liyuan.Game.Content.Icons;
using Liyuan.Game.Pets;
using Liyuan.Game.Tests.Combat;

namespace Liyuan.Game.Tests.Pets;

public sealed class ShippedPetTablesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each test boots its own game and Dispose ends
    /// it.
    /// </summary>
    private readonly CombatGame game = CombatGame.Boot(shipped: true, withPets: true);

    public void Dispose() => game.Dispose();

    private PetServices Pets => game.Launcher.Require<PetServices>();

    [Fact]
    public void SixOrMorePetsOverSeveralQualitiesEachWithItsOwnModelPictureAndMaterial()
    {
        var pets = Pets.petConfigDic.Values.ToList();
        Assert.True(pets.Count >= 6);
        Assert.True(pets.Select(p => p.quality).Distinct().Count() >= 3);
        // The same icom value is used below as template name and as picture name, so a repeated
        // one would give two pets the same look.
        Assert.Equal(pets.Count, pets.Select(p => p.icom).Distinct().Count());
        var catalog = IconCatalog.FromTables(Read("ItemConfig"), Read("EquipItemConfig"), Read("SkinConfig"), null, Read("PetConfig"));
        var materials = new HashSet<int>();
        foreach (var pet in pets)
        {
            Assert.InRange(pet.id, 60000, 60099);
            Assert.True(pet.attackDistance > 0, $"{pet.id} has no reach");
            Assert.True(game.Game.Context.Templates!.Has(pet.icom), $"{pet.id} model {pet.icom} has no template");
            Assert.True(catalog.TryGet(pet.icom, out var design) && design.Kind == IconKind.Pet, $"{pet.id} picture {pet.icom}");
            var levels = Pets.LevelsOf(pet.id);
            Assert.True(levels.Count >= 5, $"{pet.id} has {levels.Count} levels");
            // The pet's own material has to be the first entry of the first level's cost; the
            // lottery test reads it from the same place.
            var material = (int)levels[0].cost[0][0];
            Assert.InRange(material, 12, 29);
            // Add returns false for a value already in the set, so the second pet using a material
            // fails here.
            Assert.True(materials.Add(material), $"material {material} is shared");
            var item = game.Items.itemConfigDic[material];
            Assert.Equal(1, item.type);
            for (var i = 0; i < levels.Count; i++)
            {
                var l = levels[i];
                Assert.Equal(i + 1, l.level);
                // A level's cost is the price of reaching the next one, so the last level must
                // have none. With five levels, indexes 0 to 3 carry a cost and index 4 is empty.
                if (i < levels.Count - 1)
                {
                    Assert.Equal(material, (int)l.cost[0][0]);
                    Assert.All(l.cost, c => Assert.True(game.Items.itemConfigDic.ContainsKey((int)c[0]), $"{pet.id} cost {c[0]}"));
                }
                else
                {
                    Assert.Empty(l.cost);
                }
                Assert.True(l.skillDamage > 0);
                Assert.NotEmpty(l.skillDatas);
                foreach (var s in l.skillDatas)
                {
                    Assert.InRange(s.skillID, 1500, 1599);
                    Assert.True(game.Skills.skillEffectConfigDic.ContainsKey(s.skillID), $"{pet.id} skill {s.skillID}");
                    // Instant kinds with a hit of their own: a fan of shots, a sector or a rectangle.
                    Assert.Contains(s.skillType, new[] { 4, 5, 6, 8 });
                    Assert.True(s.skillMult > 0);
                }
                // Stats grow with the level.
                if (i > 0) Assert.True(l.upAttr.propertyDic[2] > levels[i - 1].upAttr.propertyDic[2]);
            }
            // At least one level needs a real description; a single character does not count as
            // one.
            Assert.Contains(levels, l => l.dec.Length > 1);
        }
    }

    [Fact]
    public void TheLotteryPoolOffersExistingPetsAndMaterialsAndItsPriceClimbs()
    {
        var pool = Pets.petLotteryConfigDic[1];
        Assert.True(pool.Count >= PetServices.OfferCount);
        foreach (var prize in pool)
        {
            Assert.Contains(prize.petId, Pets.petConfigDic.Keys);
            // The material in a prize must be the one its own pet levels up with, so changing a
            // pet's material means changing its prizes too.
            Assert.Equal((int)Pets.LevelsOf(prize.petId)[0].cost[0][0], prize.realReward[0]);
            Assert.True(prize.realReward[1] > 0 && prize.weight > 0);
        }
        var cost = Pets.petLotteryCostConfigDic[1].realCost;
        // One price per offer in a cycle, so changing OfferCount requires a matching change in the
        // cost table.
        Assert.Equal(PetServices.OfferCount, cost.Count);
        Assert.All(cost, c => Assert.True(game.Items.itemConfigDic.ContainsKey((int)c[0])));
        Assert.True(cost[2][1] > cost[1][1]);
    }

    private static string Read(string table) => File.ReadAllText(Path.Combine(CombatGame.ShippedConfigDirectory, table + ".json"));
}

namespace Liyuan.Game.Pets;

/// <summary>
/// The pet data module: the two equip slots, every pet's level index and the lottery cycle. The field order is the
/// order of the saved JSON.
/// </summary>
public sealed class PetData
{
    /// <summary>Two equip slots: a pet id, or 0 when empty.</summary>
    public List<int> equipPets = null!;

    /// <summary>Pet id → level index (position in the pet's level list).</summary>
    public Dictionary<int, int> petLevelIndexDic = null!;

    /// <summary>When the current lottery cycle expires (server time).</summary>
    public DateTime petLotteryUpdateTime;

    /// <summary>Draws made in the current cycle.</summary>
    public int currentLotteryCount;

    /// <summary>Pool → prize ids drawn this cycle; placeholder -1 → empty.</summary>
    public Dictionary<int, List<int>> alreadyLotteryIDDic = null!;

    /// <summary>Pool → prize ids offered this cycle, in offer order; placeholder -1 → empty.</summary>
    public Dictionary<int, List<int>> poolLotteryIDDic = null!;

    /// <summary>Pool → offer positions not drawn yet this cycle; placeholder -1 → empty.</summary>
    public Dictionary<int, List<int>> poolLotteryIndexs = null!;
}

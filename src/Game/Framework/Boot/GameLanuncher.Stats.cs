using Liyuan.Game.Data;

namespace Liyuan.Game.Framework;

// Filling stat blocks from entry lists.
public sealed partial class GameLanuncher
{
    /// <summary>
    /// Resets <paramref name="config"/> and fills its dictionary: every global stat key at 0, then each
    /// [stat key, value] entry in order (a later entry for a key overwrites an earlier one). Base fields stay zero.
    /// An entry of fewer than two values throws <see cref="FormatException"/> (a data error of the table being read).
    /// </summary>
    public void SetPropertyConfig(List<float[]> propertys, ref PropertyConfig config)
    {
        ResetPropertyConfig(ref config);
        for (var i = 0; i < propertys.Count; i++)
        {
            var entry = propertys[i];
            if (entry.Length < 2) throw new FormatException($"属性条目需要 [键,数值] 共 {entry.Length} 个值");
            config.propertyDic[(int)entry[0]] = entry[1];
        }
    }

    /// <summary>The same for int64 pairs: the key is the low 32 bits of the first value.</summary>
    public void SetPropertyConfig(List<long[]> propertys, ref PropertyConfig config)
    {
        ResetPropertyConfig(ref config);
        for (var i = 0; i < propertys.Count; i++)
        {
            var entry = propertys[i];
            if (entry.Length < 2) throw new FormatException($"属性条目需要 [键,数值] 共 {entry.Length} 个值");
            config.propertyDic[unchecked((int)entry[0])] = entry[1];
        }
    }

    private void ResetPropertyConfig(ref PropertyConfig config)
    {
        config = default;
        config.propertyDic = new Dictionary<int, float>(globalPropertyConfigDic.Count);
        foreach (var id in globalPropertyConfigDic.Keys) config.propertyDic[id] = 0f;
    }
}

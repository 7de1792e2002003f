using Liyuan.Game.Data;

namespace Liyuan.Game.Combat;

/// <summary>Copies a stat block into one that keeps its own dictionary.</summary>
internal static class StatCopy
{
    /// <summary>
    /// <paramref name="target"/> becomes a copy of <paramref name="source"/> with its own dictionary, reusing the one it has.
    /// PERF: shots and skills copy their shooter's stats every time; reusing the dictionary keeps that allocation-free.
    /// </summary>
    public static void Into(ref PropertyConfig target, in PropertyConfig source)
    {
        var dic = target.propertyDic ?? new Dictionary<int, float>();
        if (!ReferenceEquals(dic, source.propertyDic))
        {
            dic.Clear();
            if (source.propertyDic != null)
            {
                foreach (var kv in source.propertyDic) dic[kv.Key] = kv.Value;
            }
        }
        target = source;
        target.propertyDic = dic;
    }
}

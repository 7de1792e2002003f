using Liyuan.Engine.Core;

namespace Liyuan.Game.Combat;

/// <summary>
/// Monster models let go by enemies, parked (inactive) by asset key and shared by every enemy under the same parent
/// (the enemy pool). Any copy's spawn can take one, so models are built only up to the most of one kind shown at once,
/// not once per copy and kind.
/// </summary>
public sealed class EnemyModelShelf : Component
{
    // PERF: lists made once per kind; taking and parking afterwards allocate nothing.
    private readonly Dictionary<string, List<GameObject>> parked = new();

    /// <summary>Models parked in all.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var kv in parked) n += kv.Value.Count;
            return n;
        }
    }

    /// <summary>Parks an inactive model under its key.</summary>
    public void Park(string key, GameObject model)
    {
        if (!parked.TryGetValue(key, out var list))
        {
            list = new List<GameObject>(4);
            parked[key] = list;
        }
        list.Add(model);
    }

    /// <summary>A parked model of <paramref name="key"/> still alive, taken off the shelf; false when none is.</summary>
    public bool TryTake(string key, out GameObject model)
    {
        model = null!;
        if (!parked.TryGetValue(key, out var list)) return false;
        // Models torn down with the copy that held them are dropped, never handed out.
        while (list.Count > 0)
        {
            var last = list[^1];
            list.RemoveAt(list.Count - 1);
            if (!last.IsDestroyed)
            {
                model = last;
                return true;
            }
        }
        return false;
    }
}

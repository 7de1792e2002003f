using Liyuan.Engine.Core;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Framework;

/// <summary>
/// One pool: one loaded template and the idle copies, oldest first. Taking a copy activates the one idle longest, or
/// makes a new one when none is idle; copies come back by being deactivated. Never shrinks, never destroys.
/// </summary>
public sealed class SinglePool : Behaviour
{
    public string addressableAssetsName = "";
    public int startCount = 5;
    /// <summary>The loaded template, kept for the pool's life.</summary>
    public IObjectTemplate? thingHandle;
    /// <summary>Idle copies, oldest first; all inactive.</summary>
    public List<GameObject> things = new();
    private CallBack? loadedCallBack;

    /// <summary>The template; null until the load completes.</summary>
    public IObjectTemplate? thing => thingHandle;

    /// <summary>Copies made so far, idle or in use.</summary>
    public int CreatedCount { get; private set; }

    /// <summary>Starts loading the template; <paramref name="cb"/> runs once when the start copies exist.</summary>
    public void LoadPoolThing(CallBack? cb)
    {
        loadedCallBack = cb;
        var launcher = GameLanuncher.Ins;
        launcher.Context.Assets.LoadTemplate(addressableAssetsName, template =>
        {
            if (IsDestroyed) return;
            if (template == null)
            {
                launcher.ReportBootError($"加载池模板失败: {addressableAssetsName}");
                return;
            }
            thingHandle = template;
            for (var i = 0; i < startCount; i++)
            {
                var copy = template.Instantiate(Transform);
                copy.SetActive(false);
                var member = copy.GetComponent<PoolMember>() ?? copy.AddComponent<PoolMember>();
                // Deactivated before joining, so the member does not hand it back a second time.
                member.pool = this;
                member.inPool = true;
                things.Add(copy);
                CreatedCount++;
            }
            var done = loadedCallBack;
            loadedCallBack = null;
            done?.Invoke();
        });
    }

    /// <summary>
    /// Read: an active copy (the one idle longest, or a new one when none is idle; null before the template has
    /// loaded). Write: gives a copy back (deactivated, appended to the idle list); used by <see cref="PoolMember"/>.
    /// </summary>
    public GameObject? nextThing
    {
        get
        {
            // Copies torn down with the scene may still sit in the list; they are skipped, never handed out.
            while (things.Count > 0 && things[0].IsDestroyed) things.RemoveAt(0);
            if (things.Count == 0)
            {
                if (thingHandle == null) return null;
                var created = thingHandle.Instantiate(Transform);
                created.SetActive(true);
                var member = created.GetComponent<PoolMember>() ?? created.AddComponent<PoolMember>();
                member.pool = this;
                member.inPool = false;
                CreatedCount++;
                // PERF: the idle list can hold every copy; grown here, in the frame that builds a copy anyway, not
                // later when the copy comes back in a frame that otherwise allocates nothing.
                things.EnsureCapacity(CreatedCount);
                return created;
            }
            var copy = things[0];
            things.RemoveAt(0);
            var m = copy.GetComponent<PoolMember>();
            if (m != null) m.inPool = false;
            copy.SetActive(true);
            return copy;
        }
        set
        {
            if (value == null || value.IsDestroyed || IsDestroyed) return;
            var m = value.GetComponent<PoolMember>();
            if (m != null)
            {
                if (m.inPool) return;
                m.inPool = true;
            }
            value.SetActive(false);
            things.Add(value);
        }
    }

    /// <summary>Drops a copy from the idle list because it was activated from outside the pool.</summary>
    internal void Forget(GameObject copy)
    {
        things.Remove(copy);
        var m = copy.GetComponent<PoolMember>();
        if (m != null) m.inPool = false;
    }

    protected override void OnDestroy()
    {
        if (thingHandle != null && GameLanuncher.HasInstance) GameLanuncher.Ins.Context.Assets.Release(thingHandle);
        thingHandle = null;
    }
}

using System.Globalization;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.World.UI;
using R3;

namespace Liyuan.Game.World;

/// <summary>
/// A chest left by a monster of "EnemyChestConfig": it stands for a limited time with its countdown over it; walking
/// into it opens the panel that opens it by a reward video; walking away closes its lid. Pooled ("WorldChest").
/// </summary>
public sealed class WorldChest : Behaviour, ITriggerListener
{
    public const int GlobalLifeTime = 12001;
    public const string ClosedState = "ChestMesh1", OpeningState = "ChestMesh2", ClosingState = "ChestMesh4";

    public UILabel? timeText;
    public Animator? animator;
    public PoolMember? poolMember;
    public float lifeTime;
    public TimeSpan timeSpan;
    public int dropEnemyID;
    public IDisposable? timer;
    private UIManager? uIManager;

    /// <summary>The countdown as shown.</summary>
    public string ShownTime { get; private set; } = "";

    public bool IsStanding => GameObject.ActiveInHierarchy && lifeTime > 0f;

    public void Init(int enemyID)
    {
        dropEnemyID = enemyID;
        lifeTime = GameLanuncher.Ins.GetGlobalValue(GlobalLifeTime);
        poolMember ??= GetComponent<PoolMember>();
        ShowTime(TimeSpan.FromSeconds((int)lifeTime));
        timer?.Dispose();
        timer = Observable.Interval(TimeSpan.FromSeconds(1), GameLanuncher.Ins.Context.Host.TimeProvider)
            .Subscribe(this, static (_, self) => self.Tick());
        animator?.Play(ClosedState);
    }

    private void Tick()
    {
        timeSpan = TimeSpan.FromSeconds((int)lifeTime);
        lifeTime -= 1f;
        if (lifeTime <= 0f)
        {
            timer?.Dispose();
            timer = null;
            ReturnToPool();
        }
        ShowTime(timeSpan);
    }

    private void ShowTime(TimeSpan span)
    {
        ShownTime = string.Format(CultureInfo.InvariantCulture, "{0}:{1}",
            ((int)span.TotalMinutes).ToString("00", CultureInfo.InvariantCulture), span.Seconds.ToString("00", CultureInfo.InvariantCulture));
        if (timeText != null) timeText.Text = ShownTime;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == GameManager.Tag_Player) OpenChest();
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag == GameManager.Tag_Player) CloseChest();
    }

    /// <summary>The player walked in: the lid opens and the panel is handed this chest.</summary>
    public void OpenChest()
    {
        animator?.Play(OpeningState);
        uIManager ??= GameLanuncher.Ins.TryGetManager<UIManager>(out var ui) ? ui : null;
        uIManager?.OpenWindowsAsync<UI_WorldChest>().Subscribe(this, static (panel, chest) =>
        {
            panel.SetCurrentChest(chest);
            panel.SetEnemyChestKey(chest.dropEnemyID);
        });
    }

    /// <summary>The player walked away: the lid closes.</summary>
    public void CloseChest() => animator?.Play(ClosingState);

    /// <summary>Opened: the chest goes, once.</summary>
    public void Recycle()
    {
        if (lifeTime <= 0f) return;
        lifeTime = 0f;
        timer?.Dispose();
        timer = null;
        ReturnToPool();
    }

    private void ReturnToPool()
    {
        if (poolMember != null) poolMember.Disable();
        else GameObject.SetActive(false);
    }

    protected override void OnDestroy() => timer?.Dispose();
}

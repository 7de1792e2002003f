using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Tweening;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Meta.UI;

/// <summary>The guide task tracker and the forced tutorial's hooks on the main screen.</summary>
public sealed partial class UI_Main
{
    public UIRect guideTaskGroup = null!;
    public UIRect guideRewardGroup = null!;
    public UILabel guideTaskDesText = null!, guideTaskScheduleText = null!, guideTaskRewardText = null!;
    public UISlider guideTaskSlider = null!;
    public UIImage guideTaskFarm = null!, guideTaskIcon = null!, guideRewardIcon = null!;
    public Color guideTaskFarmColor = Color.FromHex("#1E2A38CC"), guideTaskCompleteFarmColor = Color.FromHex("#C9861ACC");
    /// <summary>The tracker's two animations: a nudge of the whole tracker and a flash of its reward.</summary>
    public Tween guideTaskAnimation, guideTaskSuccessAnimation;

    public TaskConfig guideTask;
    public GuideTaskConfig? guideTaskConfig;
    public float taskValue, taskMaxValue, taskSliderValue;
    public bool guideTaskIsComplete;
    public IDisposable? guideTaskDB;
    private Tween sliderTween;

    /// <summary>Seconds between the tracker's nudges while its task waits to be claimed.</summary>
    public const float GuideTaskNudgePeriod = 5f;

    private void StartGuideTask() => UpdateGuideTask();

    /// <summary>Shows the current guide task: description, icon, progress; when complete the reward and the claim.</summary>
    public void UpdateGuideTask()
    {
        var tasks = taskServices;
        var active = tasks != null && tasks.IsGuideTasking && tasks.HasGuideTask;
        guideTaskButton.GameObject.SetActive(active);
        if (!active)
        {
            StopGuideTaskAnimations();
            guideTaskIsComplete = false;
            return;
        }
        guideTask = tasks!.GuideTask;
        guideTaskConfig = tasks.GuideTaskConfigDic.GetValueOrDefault(guideTask.id);
        guideTaskDesText.Text = guideTaskConfig?.des ?? "";
        guideTaskIcon.Sprite = guideTaskConfig == null ? null : TrackerIcon(guideTaskConfig.icon);
        guideTaskIcon.Color = guideTaskIcon.Sprite == null ? Color.FromHex("#FFB22C") : Color.White;
        tasks.GetTaskValue(guideTask, out taskValue, out taskMaxValue);
        guideTaskScheduleText.Text = string.Format(CultureInfo.InvariantCulture, GuideTaskDesString,
            taskValue.ToString("G10", CultureInfo.InvariantCulture), taskMaxValue.ToString("G10", CultureInfo.InvariantCulture));
        taskSliderValue = taskMaxValue > 0 ? Math.Clamp(taskValue / taskMaxValue, 0f, 1f) : 0f;
        var wasComplete = guideTaskIsComplete;
        guideTaskIsComplete = guideTask.isComplete;
        sliderTween.Kill();
        var tweens = GameLanuncher.Ins.Context.Tweens;
        if (!guideTaskIsComplete)
        {
            guideTaskFarm.Color = guideTaskFarmColor;
            guideRewardGroup.GameObject.SetActive(false);
            guideTaskButton.Interactable = false;
            StopGuideTaskAnimations();
            sliderTween = tweens.To(guideTaskSlider.Value, taskSliderValue, 1f, v => guideTaskSlider.Value = v, this).SetUnscaledTime();
            return;
        }
        if (wasComplete && guideTaskButton.Interactable) return;
        sliderTween = tweens.To(guideTaskSlider.Value, taskSliderValue, 0.3f, v => guideTaskSlider.Value = v, this)
            .SetUnscaledTime()
            .OnComplete(GuideTaskBecameComplete);
    }

    // Task icon names the sheet has no picture for borrow the picture of an item that stands for the kind of task.
    private static readonly Dictionary<string, string> TrackerIconStandIns = new(StringComparer.Ordinal)
    {
        ["task_kill"] = "icon_weapon_normal", ["task_boss"] = "icon_weapon_catapult", ["task_level"] = "icon_exp",
        ["task_equip"] = "icon_equip_clothes", ["task_resource"] = "icon_gold", ["task_shop"] = "icon_gem",
        ["task_building"] = "icon_challenge", ["task_talk"] = "icon_challenge", ["task_walk"] = "icon_skin_50000",
    };

    private UISprite? TrackerIcon(string name)
    {
        if (assetServices == null) return null;
        return assetServices.GetDynamicSprite(name, false)
            ?? (TrackerIconStandIns.TryGetValue(name, out var standIn) ? assetServices.GetDynamicSprite(standIn, false) : null);
    }

    private void GuideTaskBecameComplete()
    {
        if (!guideTaskIsComplete) return;
        guideTaskButton.Interactable = true;
        var rewards = guideTaskConfig?.rewards;
        var hasReward = rewards != null && rewards.Count > 0;
        guideRewardGroup.GameObject.SetActive(hasReward);
        if (hasReward)
        {
            var item = itemServices?.GetItemConfig(rewards![0][0]);
            guideRewardIcon.Sprite = item == null ? null : assetServices?.GetDynamicSprite(item.icon, true);
            guideTaskRewardText.Text = GameLanuncher.Ins.ConvertToUniversalStr(rewards![0][1]);
        }
        guideTaskFarm.Color = guideTaskCompleteFarmColor;
        PlayGuideTaskAnimations();
        guideTaskDB?.Dispose();
        guideTaskDB = Observable.Interval(TimeSpan.FromSeconds(GuideTaskNudgePeriod), GameLanuncher.Ins.Context.Host.TimeProvider)
            .Subscribe(this, static (_, s) => s.PlayGuideTaskAnimations());
        ForcedGuideTaskReward();
    }

    private void PlayGuideTaskAnimations()
    {
        var tweens = GameLanuncher.Ins.Context.Tweens;
        guideTaskAnimation.Kill();
        guideTaskSuccessAnimation.Kill();
        var t = guideTaskButton.Transform;
        t.LocalScale = Vector3.One;
        guideTaskAnimation = tweens.Scale(t, new Vector3(1.06f, 1.06f, 1f), 0.18f).SetLoops(4, LoopType.Yoyo).SetUnscaledTime().SetTarget(this);
        var r = guideRewardGroup.Transform;
        r.LocalScale = Vector3.One;
        guideTaskSuccessAnimation = tweens.Scale(r, new Vector3(1.25f, 1.25f, 1f), 0.25f).SetLoops(2, LoopType.Yoyo).SetUnscaledTime().SetTarget(this);
    }

    private void StopGuideTaskAnimations()
    {
        guideTaskDB?.Dispose();
        guideTaskDB = null;
        ResetGuideTaskAnimations();
    }

    // Back to the first frame: full size.
    private void ResetGuideTaskAnimations()
    {
        guideTaskAnimation.Kill();
        guideTaskSuccessAnimation.Kill();
        guideTaskButton.Transform.LocalScale = Vector3.One;
        guideRewardGroup.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Claims the completed guide task's reward and shows it.</summary>
    public void GetGuideTaskReward()
    {
        if (taskServices == null || !taskServices.GetGuideTaskReward(out var rewards)) return;
        if (rewards.Count == 0) return;
        StopGuideTaskAnimations();
        if (uIManager != null) UI_ShopReward.ShowRewards(uIManager, rewards);
    }

    // ---- forced tutorial ----

    /// <summary>
    /// The tutorial's first step points at the stick: the first steer (a touch on the stick, or the keys and gamepad
    /// that drive it on a desktop) closes the pointer, advances the forced guide once and removes the hook.
    /// </summary>
    public void ForcedGuideJoystick()
    {
        if (joystickRoot == null || taskServices is not { } tasks) return;
        if (!tasks.IsForcedGuideing || tasks.ForcedGuideIndex != 0) return;
        logger.LogInformation("打开引导界面");
        OpenGuide(static (guide, s) => guide.SetUnMaskTarget(s.joystickRoot!.joystick, 2, false));
        joystickRoot.SetDownEvent(OnGuideJoystickTouched);
    }

    private void OnGuideJoystickTouched(Vector2 _)
    {
        joystickRoot?.SetDownEvent(null);
        uIManager?.CloseWindows<UI_Guide>();
        if (taskServices is { } tasks && tasks.IsForcedGuideing && tasks.ForcedGuideIndex == 0) tasks.ForcedGuideToNext();
    }

    /// <summary>An equip, upgrade or merge step that is due points at the bag button.</summary>
    public void ForcedGuideBagButton()
    {
        if (taskServices is not { } tasks || !tasks.IsForcedGuideing || !tasks.ForcedGuideIsTirgger()) return;
        if (!tasks.IsForcedGuideEuqipItem() && !tasks.IsForcedGuideLevelUpItem() && !tasks.IsForcedGuideComposite()) return;
        // The step can fall due with the bag still open (the level-up's dialogues play over it): the bag button is
        // covered then, so the bag points at its own control, with the detail panel that hides it closed.
        if (uIManager?.GetWindows<Items.UI.UI_Bag>() is { isOpening: true } bag)
        {
            if (uIManager.GetWindows<Items.UI.UI_EquipConfirm>() is { isOpening: true }) uIManager.CloseWindows<Items.UI.UI_EquipConfirm>();
            bag.ForcedGuide_OpenEquipConfirm();
            return;
        }
        OpenGuide(static (guide, s) => guide.SetUnMaskTarget(s.openBagButton.UIRect, 1, true));
    }

    /// <summary>A due take-reward step with the guide task complete points at the tracker; the tap on it claims and advances.</summary>
    public void ForcedGuideTaskReward()
    {
        if (taskServices is not { } tasks || !tasks.IsForcedGuideing || !tasks.ForcedGuideIsTirgger()) return;
        if (!tasks.IsForcedGuideGetTaskReward() || !tasks.HasGuideTask || !tasks.GuideTask.isComplete) return;
        OpenGuide(static (guide, s) =>
        {
            guide.SetUnMaskTarget(s.guideTaskButton.UIRect, 1, false);
            guide.SetUnMaskRaytarget(true);
            guide.SetUnMaskCallBack(s.OnGuideTaskRewardTapped);
        });
    }

    private void OnGuideTaskRewardTapped()
    {
        uIManager?.CloseWindows<UI_Guide>();
        GetGuideTaskReward();
        taskServices?.ForcedGuideToNext_NoCheckPoitn();
    }

    /// <summary>The event-bus handler of "UIMain_ForcedGuide": a highlight step became due.</summary>
    public void ForcedGuide() => ForcedGuideBagButton();

    private void OpenGuide(Action<UI_Guide, UI_Main> setUp)
    {
        if (uIManager == null) return;
        uIManager.OpenWindowsAsync<UI_Guide>().Subscribe((setUp, this), static (guide, s) => s.setUp(guide, s.Item2));
    }
}

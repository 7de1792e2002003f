using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.Text;
using Liyuan.Engine.Tweening;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Meta.UI;

/// <summary>
/// The tutorial overlay. Highlight mode covers the screen (dark, or clear but still catching taps) except one open
/// rectangle fitted to a control, points at it after half a second, and lets taps on the rectangle reach the control
/// below, or, when asked, handles them itself. Dialogue mode shows the lines of the current forced step's dialogue
/// between two speakers, with next and skip; its end advances the guide chain and the forced guide once.
/// </summary>
public sealed class UI_Guide : UIBase
{
    /// <summary>Pointer animation 1 (a bouncing arrow) and any other (a pulsing ring).</summary>
    public const string Guide_1 = "Guide_1", Guide_2 = "Guide_2";

    /// <summary>Seconds before the pointer shows.</summary>
    public const float PointerDelay = 0.5f;

    public static readonly string[] SpeakerNames = ["砾原向导", "守望者"];

    public UIRect maskRoot = null!;
    public UIHoleMask mask = null!;
    public Color maskColor = new(0f, 0f, 0f, 0.62f);
    public Color noMaskColor = new(0f, 0f, 0f, 0f);
    /// <summary>Lies over the open rectangle; catches taps only when <see cref="SetUnMaskRaytarget"/> says so.</summary>
    public UIButton unmaskButton = null!;
    public UIRect pointerRoot = null!;
    public UIRect pointerArrow = null!;
    public UIImage pointerRing = null!;
    public UILabel arrowGlyph = null!, arrowTip = null!;
    /// <summary>Name of the pointer animation playing (<see cref="Guide_1"/> or <see cref="Guide_2"/>), empty when none.</summary>
    public string pointerAnimation = "";
    public UIRect dialogueRoot = null!;
    public GameObject[] speakers = [];
    public UIButton nextButton = null!;
    public UIButton skipButton = null!;
    public UILabel dialogueText = null!;
    public UILabel speakerNameText = null!;

    public GuideDialogueConfig? guideDialogueConfig;
    public int guideDialogueIndex;
    public string[] guideDialogueStrings = [];
    public CallBack? unmaskCallBack;
    public IDisposable? pointerDB;

    private Tween pointerTween, ringTween;
    private bool dialogueRunning;
    private long dialogueFrame = -1;
    private ILogger logger = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    public UI_Guide()
    {
        uIType = UIType.GuideUI;
        pausesGameWhileOpen = true;
    }

    /// <summary>True in highlight mode, false in dialogue mode.</summary>
    public bool IsHighlighting => maskRoot.GameObject.ActiveSelf;

    /// <summary>The control the open rectangle is fitted to.</summary>
    public UIRect? Target => mask.Target;

    /// <summary>Whether the rectangle's own button takes the taps on it.</summary>
    public bool UnmaskTakesTaps => unmaskButton.GetComponent<UIImage>()!.RaycastTarget;

    /// <summary>The pointer is showing.</summary>
    public bool PointerShown => pointerRoot.GameObject.ActiveSelf;

    public override void Init()
    {
        base.Init();
        logger = GameLanuncher.Ins.Context.CreateLogger(nameof(UI_Guide));
        unmaskButton.Clicked += OnUnmaskClicked;
        nextButton.Clicked += NextDialogue;
        skipButton.Clicked += SkipDialogue;
        pointerRoot.GameObject.SetActive(false);
        dialogueRoot.GameObject.SetActive(false);
    }

    public override void OnClose()
    {
        StopPointer();
        dialogueRunning = false;
        unmaskCallBack = null;
        mask.Target = null;
        base.OnClose();
    }

    protected override void OnDestroy()
    {
        StopPointer();
        base.OnDestroy();
    }

    // ---- highlight ----

    /// <summary>
    /// Highlight mode on <paramref name="target"/>: dark mask when <paramref name="hasMask"/>, clear otherwise; taps on
    /// the rectangle reach the control below; pointer animation <paramref name="animation"/> (none for 0 or less)
    /// after half a second.
    /// </summary>
    public void SetUnMaskTarget(UIRect target, int animation, bool hasMask)
    {
        dialogueRunning = false;
        maskRoot.GameObject.SetActive(true);
        dialogueRoot.GameObject.SetActive(false);
        mask.Target = target;
        mask.Color = hasMask ? maskColor : noMaskColor;
        SetUnMaskRaytarget(false);
        StopPointer();
        FitToHole();
        if (animation <= 0) return;
        pointerDB = Observable.Timer(TimeSpan.FromSeconds(PointerDelay), GameLanuncher.Ins.Context.Host.TimeProvider)
            .Subscribe((this, animation), static (_, s) => s.Item1.ShowPointer(s.animation));
    }

    /// <summary>Whether the button over the open rectangle receives taps (a tap then runs <see cref="unmaskCallBack"/>).</summary>
    public void SetUnMaskRaytarget(bool active) => unmaskButton.GetComponent<UIImage>()!.RaycastTarget = active;

    public void SetUnMaskCallBack(CallBack? callBack) => unmaskCallBack = callBack;

    private void OnUnmaskClicked()
    {
        if (!UnmaskTakesTaps) return;
        var cb = unmaskCallBack;
        unmaskCallBack = null;
        cb?.Invoke();
    }

    private void ShowPointer(int animation)
    {
        pointerDB?.Dispose();
        pointerDB = null;
        if (!isOpening || !IsHighlighting) return;
        pointerRoot.GameObject.SetActive(true);
        FitToHole();
        pointerAnimation = animation == 1 ? Guide_1 : Guide_2;
        var tweens = GameLanuncher.Ins.Context.Tweens;
        pointerTween.Kill();
        ringTween.Kill();
        var arrow = pointerArrow.GameObject;
        var ring = pointerRing.GameObject;
        arrow.SetActive(animation == 1);
        ring.SetActive(true);
        if (animation == 1)
        {
            // The arrow bobs beside the rectangle, on the side with more room (below a control high on the screen);
            // the ring round it breathes.
            var below = PointsFromBelow();
            arrowGlyph.Text = below ? "▲" : "▼";
            var side = below ? -1f : 1f;
            var edge = pointerRoot.SizeDelta.Y * 0.5f;
            pointerArrow.AnchoredPosition = new Vector2(0, side * (edge + 46f));
            arrowTip.UIRect.AnchoredPosition = new Vector2(0, below ? -64f : 28f);
            pointerTween = tweens.LocalMoveY(pointerArrow.Transform, side * (edge + 26f), 0.45f)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaledTime().SetTarget(this);
        }
        pointerRing.Transform.LocalScale = Vector3.One;
        ringTween = tweens.Scale(pointerRing.Transform, new Vector3(1.12f, 1.12f, 1f), 0.6f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaledTime().SetTarget(this);
    }

    private bool PointsFromBelow()
    {
        var target = mask.Target;
        if (target == null) return false;
        var hole = target.ScreenRect;
        var screen = maskRoot.ScreenRect;
        // Screen y grows downward: a control in the upper third is pointed at from below.
        return hole.Y + hole.Height * 0.5f < screen.Y + screen.Height / 3f;
    }

    private void StopPointer()
    {
        pointerDB?.Dispose();
        pointerDB = null;
        pointerTween.Kill();
        ringTween.Kill();
        pointerAnimation = "";
        pointerRoot.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        // The control may move or the window change size; the rectangle, its button and the pointer follow.
        if (isOpening && IsHighlighting) FitToHole();
        // A key that opened the dialogue (closing the reward before it) does not also read its first line.
        if (isOpening && dialogueRunning && dialogueFrame != Time.FrameCount && GameLanuncher.HasInstance && GameLanuncher.Ins.Context.Input is { } input
            && (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter)))
        {
            NextDialogue();
        }
    }

    /// <summary>Places the rectangle's button and the pointer over the open rectangle (centre and size, in canvas units).</summary>
    private void FitToHole()
    {
        var target = mask.Target;
        if (target == null || target.IsDestroyed) return;
        target.RefreshLayout();
        var canvasRect = maskRoot;
        var hole = target.ScreenRect;
        var scale = target.Canvas?.ScaleFactor ?? 1f;
        if (scale <= 0f) scale = 1f;
        var pad = mask.Padding;
        var centre = new Vector2(hole.X + hole.Width * 0.5f, hole.Y + hole.Height * 0.5f);
        if (!canvasRect.ScreenPointToLocalPoint(centre, out var local)) return;
        var size = new Vector2(hole.Width / scale + 2 * pad, hole.Height / scale + 2 * pad);
        Place(unmaskButton.UIRect, local, size);
        Place(pointerRoot, local, size);
        pointerRing.UIRect.SizeDelta = size + new Vector2(18, 18);
    }

    private static void Place(UIRect rect, Vector2 local, Vector2 size)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = local;
    }

    // ---- dialogue ----

    /// <summary>Dialogue mode with the dialogue of the current forced guide step, from its first line.</summary>
    public void SetGuideDialogueInfo()
    {
        StopPointer();
        maskRoot.GameObject.SetActive(false);
        dialogueRoot.GameObject.SetActive(true);
        guideDialogueConfig = null;
        guideDialogueStrings = [];
        if (GameLanuncher.Ins.TryGetService<TaskServices>(out var tasks)
            && tasks.ForcedGuideConfigDic.TryGetValue(tasks.ForcedGuideIndex, out var step))
        {
            if (tasks.GuideDialogueConfigDic.TryGetValue(step.des, out var dialogue))
            {
                guideDialogueConfig = dialogue;
                guideDialogueStrings = dialogue.dialogueContents;
            }
            else logger.LogError("获取引导对话错误 没有该ID: {Key}", step.des);
        }
        guideDialogueIndex = 0;
        dialogueRunning = true;
        dialogueFrame = Time.FrameCount;
        ShowDialogueLine();
    }

    /// <summary>The next line; after the last one the dialogue ends.</summary>
    public void NextDialogue()
    {
        if (!dialogueRunning) return;
        guideDialogueIndex++;
        if (guideDialogueIndex >= guideDialogueStrings.Length) EndDialogue();
        else ShowDialogueLine();
    }

    /// <summary>Ends the dialogue at once.</summary>
    public void SkipDialogue()
    {
        if (dialogueRunning) EndDialogue();
    }

    private void ShowDialogueLine()
    {
        var i = guideDialogueIndex;
        dialogueText.Text = i < guideDialogueStrings.Length ? guideDialogueStrings[i] : "";
        var directions = guideDialogueConfig?.dialogueDirections ?? [];
        var direction = i < directions.Length ? directions[i] : "0";
        for (var s = 0; s < speakers.Length; s++) speakers[s].SetActive(direction == s.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var right = direction == "1";
        speakerNameText.Text = right ? SpeakerNames[1] : SpeakerNames[0];
        // The text stands clear of the speaker, whose picture overlaps the box on its side.
        var left = right ? 40f : 96f;
        speakerNameText.UIRect.Place(UIAnchor.TopLeft, new Vector2(left, -14), new Vector2(880, 34));
        dialogueText.UIRect.Place(UIAnchor.TopLeft, new Vector2(left, -52), new Vector2(880, 90));
    }

    private void EndDialogue()
    {
        // Once per dialogue, however many presses arrive.
        dialogueRunning = false;
        CloseSelf();
        if (!GameLanuncher.Ins.TryGetService<TaskServices>(out var tasks)) return;
        tasks.GuideToNextStep();
        tasks.ForcedGuideToNext();
    }

    public void CloseSelf() => uIManager?.CloseWindows<UI_Guide>();

    // ---- layout ----

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_Guide), parent);
        var rect = root.AddComponent<UIRect>().Stretch();

        var maskRoot = f.CreateStretch(rect, "MaskRoot");
        var hole = f.CreateHoleMask(maskRoot, "Mask");
        var unmask = f.CreateImage(maskRoot, "UnMaskButton", new Vector2(100, 100), Color.Clear);
        unmask.RaycastTarget = false;
        var unmaskButton = unmask.GameObject.AddComponent<UIButton>();
        unmaskButton.Transition = UITransition.None;
        var pointer = f.CreateRect(maskRoot, "PointerRoot", new Vector2(100, 100));
        // A frame of four bars round the rectangle (an outline alone would fill the inside).
        var ring = f.CreateImage(pointer, "Ring", new Vector2(118, 118), Color.Clear);
        ring.RaycastTarget = false;
        foreach (var (bar, anchor) in new[] { ("Top", UIAnchor.StretchTop), ("Bottom", UIAnchor.StretchBottom), ("Left", UIAnchor.StretchLeft), ("Right", UIAnchor.StretchRight) })
        {
            var b = f.CreateImage(ring.UIRect, bar, Vector2.Zero, st.Accent);
            b.UIRect.Place(anchor, Vector2.Zero, new Vector2(6, 6));
            b.CornerRadius = 3f;
            b.RaycastTarget = false;
        }
        var arrowRect = f.CreateRect(pointer, "Arrow", new Vector2(64, 64));
        arrowRect.Place(UIAnchor.Center, new Vector2(0, 96), new Vector2(64, 64));
        var arrow = f.CreateLabel(arrowRect, "Glyph", "▼", 56f, st.Accent);
        arrow.Shadow = true;
        arrow.RaycastTarget = false;
        var tip = f.CreateLabel(arrowRect, "Tip", "点击这里", st.SmallSize, st.TextLight, HorizontalAlignment.Center, new Vector2(160, 30));
        tip.UIRect.Place(UIAnchor.Top, new Vector2(0, 28), new Vector2(160, 30));
        tip.Shadow = true;
        tip.Wrap = false;
        tip.RaycastTarget = false;

        // Dialogue: the world dimmed, the speaker standing beside a box along the bottom.
        var dialogue = f.CreateStretch(rect, "DialogueRoot");
        var dim = f.CreateImage(dialogue, "Dim", Vector2.Zero, new Color(0f, 0f, 0f, 0.35f));
        dim.UIRect.Stretch();
        var box = f.CreatePanel(dialogue, "Box", new Vector2(1040, 210));
        box.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 28), new Vector2(1040, 210));
        var speakers = new GameObject[2];
        for (var s = 0; s < 2; s++)
        {
            var left = s == 0;
            var portrait = f.CreatePanel(dialogue, "Speaker_" + s, new Vector2(170, 170), left ? Color.FromHex("#6FB7E8") : Color.FromHex("#F2A65A"));
            portrait.CornerRadius = 85f;
            portrait.UIRect.Place(left ? UIAnchor.BottomLeft : UIAnchor.BottomRight, new Vector2(left ? 24 : -24, 190), new Vector2(170, 170));
            portrait.RaycastTarget = false;
            var face = f.CreateLabel(portrait.UIRect, "Face", left ? "导" : "我", 78f, st.TextLight);
            face.Shadow = true;
            face.RaycastTarget = false;
            speakers[s] = portrait.GameObject;
        }
        var speakerName = f.CreateLabel(box.UIRect, "SpeakerName", SpeakerNames[0], st.BodySize, st.Header, HorizontalAlignment.Left, new Vector2(960, 34));
        speakerName.UIRect.Place(UIAnchor.Top, new Vector2(0, -14), new Vector2(960, 34));
        var text = f.CreateLabel(box.UIRect, "DialogueText", "", st.BodySize + 2, st.TextDark, HorizontalAlignment.Left, new Vector2(960, 90));
        text.UIRect.Place(UIAnchor.Top, new Vector2(0, -52), new Vector2(960, 90));
        text.VerticalAlignment = VerticalAlignment.Top;
        var size = new Vector2(190, 56);
        var next = f.CreateButton(box.UIRect, "NextButton", "下一句", size, UIButtonKind.Accent);
        next.UIRect.Place(UIAnchor.BottomRight, new Vector2(-24, 16), size);
        var skip = f.CreateButton(box.UIRect, "SkipButton", "跳过", new Vector2(130, 56), UIButtonKind.Neutral);
        skip.UIRect.Place(UIAnchor.BottomRight, new Vector2(-230, 16), new Vector2(130, 56));
        var hint = f.CreateLabel(box.UIRect, "KeyHint", "空格 / 回车: 下一句", st.SmallSize - 2, st.TextMuted, HorizontalAlignment.Left, new Vector2(300, 30));
        hint.UIRect.Place(UIAnchor.BottomLeft, new Vector2(40, 28), new Vector2(300, 30));
        hint.RaycastTarget = false;

        var guide = root.AddComponent(new UI_Guide
        {
            maskRoot = maskRoot,
            mask = hole,
            unmaskButton = unmaskButton,
            pointerRoot = pointer,
            pointerArrow = arrowRect,
            pointerRing = ring,
            arrowGlyph = arrow,
            arrowTip = tip,
            dialogueRoot = dialogue,
            speakers = speakers,
            nextButton = next,
            skipButton = skip,
            dialogueText = text,
            speakerNameText = speakerName,
        });
        return root;
    }
}

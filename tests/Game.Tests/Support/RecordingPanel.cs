/*
 * Provides panels that note their lifecycle calls in Events, for tests of the UI layers. The
 * concrete panels differ in class and in the settings their constructors make, so these are in
 * place before Init runs.
 */
using Liyuan.Game.Framework.UI;

namespace Liyuan.Game.Tests.Support;

/// <summary>A panel recording its hooks; one subclass per layer because panels are keyed by class.</summary>
internal abstract class RecordingPanel : UIBase
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// The base call comes first, so an event is noted only once the base hook has returned without
    /// throwing.
    /// </summary>
    public override void Init()
    {
        base.Init();
        Events.Add("Init");
    }

    public override void OnOpen()
    {
        base.OnOpen();
        Events.Add("OnOpen");
    }

    public override void OnClose()
    {
        base.OnClose();
        Events.Add("OnClose");
    }
}

internal sealed class BasePanel : RecordingPanel;

internal sealed class OtherBasePanel : RecordingPanel;

internal sealed class PopPanel : RecordingPanel
{
    public PopPanel() => uIType = UIType.PopUI;
}

internal sealed class TopPanel : RecordingPanel
{
    public TopPanel() => uIType = UIType.TopUI;
}

internal sealed class MainPanel : RecordingPanel
{
    public MainPanel() => uIType = UIType.MainUI;
}

internal sealed class KeptPanel : RecordingPanel
{
    public KeptPanel()
    {
        uIType = UIType.PopUI;
        disableLifeTime = true;
    }
}

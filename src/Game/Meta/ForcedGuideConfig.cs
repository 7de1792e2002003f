namespace Liyuan.Game.Meta;

/// <summary>One forced tutorial step; ids are the step indexes 0, 1, 2, ...</summary>
public sealed class ForcedGuideConfig
{
    /// <summary>Step index.</summary>
    public int id;

    /// <summary>Guide chain position the step waits for.</summary>
    public int relyGuideStep;

    /// <summary>1 for a dialogue step, anything else for a highlight step.</summary>
    public int type;

    /// <summary>For a dialogue step, the key of its "GuideDialogueConfig" row.</summary>
    public string des = "";
}

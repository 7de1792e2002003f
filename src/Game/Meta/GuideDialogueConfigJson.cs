namespace Liyuan.Game.Meta;

/// <summary>File-side row of "GuideDialogueConfig": lines, speakers and pictures as ";"-separated texts.</summary>
public sealed class GuideDialogueConfigJson
{
    public string id = "";
    public string dialogueContent = "";
    public string dialogueDirection = "";
    public string dialogueImage = "";
}

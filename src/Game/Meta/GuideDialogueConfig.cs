namespace Liyuan.Game.Meta;

/// <summary>A tutorial dialogue: one entry per line in each array.</summary>
public sealed class GuideDialogueConfig
{
    public string id = "";

    /// <summary>The lines, in order.</summary>
    public string[] dialogueContents = [];

    /// <summary>Speaker of each line: "0" or "1".</summary>
    public string[] dialogueDirections = [];

    /// <summary>Picture of each line, for the screen.</summary>
    public string[] dialogueImages = [];
}

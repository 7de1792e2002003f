namespace Liyuan.Game.Framework;

/// <summary>The named events of the event bus.</summary>
public enum eGlobalEvent
{
    UIMain_ForcedGuide = 0,
}

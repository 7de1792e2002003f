namespace Liyuan.Game.Framework;

/// <summary>Interface language index.</summary>
public enum Language
{
    CN = 0,
    EN = 1,
}

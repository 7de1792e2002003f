namespace Liyuan.Game.Framework.UI;

/// <summary>The layer a panel sits on.</summary>
public enum UIType
{
    MainUI = 0,
    BaseUI = 1,
    PopUI = 2,
    TopUI = 3,
    GuideUI = 4,
}

namespace Liyuan.Game.Framework.UI;

/// <summary>One change of a panel, sent on the panel change stream.</summary>
public readonly record struct UIPanelInfo(UIType type, string name, bool isOpen, bool isActive);

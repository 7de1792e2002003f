namespace Liyuan.Engine.UI;

/// <summary>
/// Clips the children of its object to its rectangle (a scissor; rectangular) and stops the pointer from hitting them
/// outside it.
/// </summary>
public sealed class UIMask : UIElement
{
}

namespace Liyuan.Game.Content.Icons;

/// <summary>
/// How to draw one item picture: its kind, the equipment slot kind (1..6) for chips, and a variant index that picks
/// the colours of busts and paws.
/// </summary>
public readonly record struct IconDesign(IconKind Kind, int Slot = 0, int Variant = 0);

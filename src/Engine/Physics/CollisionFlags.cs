namespace Liyuan.Engine.Physics;

/// <summary>What a <see cref="CharacterMover.Move"/> ran into.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>Moved freely.</summary>
    None = 0,
    /// <summary>Pushed back by a solid collider at the side.</summary>
    Sides = 1,
    /// <summary>Reserved: the mover keeps its height, so nothing is met above.</summary>
    Above = 2,
    /// <summary>Reserved: the mover keeps its height, so nothing is met below.</summary>
    Below = 4,
}

using System.Numerics;

namespace Liyuan.Engine.Physics;

/// <summary>
/// An upright capsule that walks on the ground plane: <see cref="Move"/> shifts it horizontally (its height is kept),
/// stops it at solid colliders and lets it slide along them. It is itself a solid collider for others, and it meets
/// triggers like a moving body. Colliders on its own object and below it never block it.
/// </summary>
public sealed class CharacterMover : CapsuleCollider
{
    /// <summary>Movers always detect triggers.</summary>
    public override bool DetectsTriggers
    {
        get => true;
        set { }
    }

    /// <summary>Flags of the last <see cref="Move"/>.</summary>
    public CollisionFlags LastFlags { get; private set; }

    /// <summary>
    /// Moves by <paramref name="motion"/> on the ground plane (its y is ignored). The move is cut into sub-steps no
    /// longer than half the radius, so it cannot pass through a thin wall; after every sub-step the capsule is pushed
    /// out of what it overlaps. A disabled or inactive mover, or one in a scene without a physics world, moves freely.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var world = World;
        if (world == null || Slot < 0)
        {
            Transform.Position += new Vector3(motion.X, 0f, motion.Z);
            LastFlags = CollisionFlags.None;
            return LastFlags;
        }
        LastFlags = world.MoveCharacter(this, new Vector2(motion.X, motion.Z));
        return LastFlags;
    }
}

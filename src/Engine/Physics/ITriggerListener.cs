namespace Liyuan.Engine.Physics;

/// <summary>
/// Implemented by behaviours that want trigger contacts of colliders on their own object. Both sides of a contact
/// are told, each with the other collider. Calls come once per fixed step, after the behaviours' FixedUpdate.
/// </summary>
public interface ITriggerListener
{
    /// <summary>A contact with <paramref name="other"/> began.</summary>
    void OnTriggerEnter(Collider other);

    /// <summary>
    /// A contact with <paramref name="other"/> ended: the shapes parted, or one side stopped taking part (disabled,
    /// deactivated, destroyed). Only listeners that are still active are told.
    /// </summary>
    void OnTriggerExit(Collider other);
}

namespace Liyuan.Engine.Assets;

/// <summary>A handle waiting on one asset entry, whatever its result type.</summary>
internal interface IEntryClaim
{
    bool IsReleased { get; }

    object? Owner { get; set; }

    /// <summary>Hands over the loaded value; false when it is not of the handle's type.</summary>
    bool TryDeliver(object value);

    void Reject(string error);
}

namespace Liyuan.Engine.Assets;

/// <summary>
/// One caller's claim on a loaded asset (or on a group of them, or on an instance). Completion arrives on the main
/// thread on a later frame, never inside the call that asked. <see cref="Release"/> gives the claim back; when the
/// last claim on an asset goes, the asset is unloaded. Releasing an instance handle destroys the instance.
/// </summary>
public abstract class AssetHandle
{
    private protected AssetHandle(string key)
    {
        Key = key;
    }

    /// <summary>Asset key (or label, for a label load).</summary>
    public string Key { get; }

    /// <summary>Where the load stands.</summary>
    public AssetStatus Status { get; private protected set; } = AssetStatus.Loading;

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; private protected set; }

    /// <summary>True once succeeded or failed.</summary>
    public bool IsDone => Status != AssetStatus.Loading;

    /// <summary>True once released; a released handle never completes.</summary>
    public bool IsReleased { get; private protected set; }

    /// <summary>Gives the claim back. Safe to call more than once and before completion.</summary>
    public abstract void Release();
}

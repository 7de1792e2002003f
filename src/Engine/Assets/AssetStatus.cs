namespace Liyuan.Engine.Assets;

/// <summary>State of an asset handle.</summary>
public enum AssetStatus
{
    /// <summary>Waiting for the load to finish.</summary>
    Loading,
    /// <summary>Loaded; the result is available.</summary>
    Succeeded,
    /// <summary>The load failed (missing key, unreadable file, builder error); <see cref="AssetHandle.Error"/> says why.</summary>
    Failed,
}

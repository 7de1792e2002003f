namespace Liyuan.Server.Storage;

/// <summary>A backend player row.</summary>
internal sealed record PlayerRecord(long Uid, string OpenId, string Name, long CreatedMs, long LastLoginMs, int Days);

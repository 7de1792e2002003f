namespace Liyuan.Server.Storage;

/// <summary>What a backend login yields: the player, when it was created and on how many server days it logged in.</summary>
internal sealed record PlayerLogin(long Uid, long CreatedMs, int Days);

namespace Liyuan.Server.Storage;

/// <summary>What a revocation ended: the player's sessions and its account's access tokens.</summary>
internal readonly record struct RevokeResult(int Sessions, int AccessTokens);

namespace Liyuan.Server.Storage;

/// <summary>A guest account of the account service.</summary>
internal sealed record AccountRecord(string OpenId, string Name, long CreatedMs);

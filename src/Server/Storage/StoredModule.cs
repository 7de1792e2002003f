namespace Liyuan.Server.Storage;

/// <summary>
/// One module row: its text ("" once cleared) and its revision, which grows by one with every write and never
/// restarts, so a client holding an old revision cannot match a module that was cleared and written again.
/// </summary>
internal sealed record StoredModule(string Module, string Text, long Revision);

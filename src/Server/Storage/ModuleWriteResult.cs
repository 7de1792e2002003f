namespace Liyuan.Server.Storage;

/// <summary>
/// Outcome of a module write: applied with the module's new revision, or refused (the revision the client named
/// is not the stored one) with the revision that is stored (0 when the module was never written).
/// </summary>
internal readonly record struct ModuleWriteResult(bool Applied, long Revision);

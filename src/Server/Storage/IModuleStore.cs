namespace Liyuan.Server.Storage;

/// <summary>The data modules, kept as the text the client sent. Times are Unix milliseconds (UTC).</summary>
internal interface IModuleStore
{
    /// <summary>The modules that hold a text (a cleared module is absent).</summary>
    Task<IReadOnlyDictionary<string, string>> GetModulesAsync(long uid, CancellationToken ct);

    /// <summary>Every module row with its revision, cleared ones included (their text is "").</summary>
    Task<IReadOnlyList<StoredModule>> GetModuleRecordsAsync(long uid, CancellationToken ct);

    /// <summary>Stores <paramref name="text"/> for the module, or clears it when null, whatever its revision.</summary>
    Task PutModuleAsync(long uid, string module, string? text, long nowMs, CancellationToken ct);

    /// <summary>
    /// Stores <paramref name="text"/> ("" clears) when the stored revision is <paramref name="expectedRevision"/>
    /// (0: no module yet), or unconditionally when it is null; a refused write stores nothing.
    /// </summary>
    Task<ModuleWriteResult> WriteModuleAsync(long uid, string module, string text, long? expectedRevision, long nowMs, CancellationToken ct);
}

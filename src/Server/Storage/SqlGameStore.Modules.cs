namespace Liyuan.Server.Storage;

// The data modules and their revisions.
internal abstract partial class SqlGameStore
{
    public async Task<IReadOnlyDictionary<string, string>> GetModulesAsync(long uid, CancellationToken ct)
    {
        var modules = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var m in await GetModuleRecordsAsync(uid, ct))
        {
            if (m.Text.Length > 0)
            {
                modules[m.Module] = m.Text;
            }
        }

        return modules;
    }

    public async Task<IReadOnlyList<StoredModule>> GetModuleRecordsAsync(long uid, CancellationToken ct)
    {
        // One statement, so each text comes with the revision it was written under.
        var modules = new List<StoredModule>();
        await using var c = await OpenReadAsync(ct);
        await using var cmd = Command(c, null, "SELECT module, body, revision FROM modules WHERE uid = @u", SqlArg.Of("u", uid));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            modules.Add(new StoredModule(r.GetString(0), r.GetString(1), r.GetInt64(2)));
        }

        return modules;
    }

    public Task PutModuleAsync(long uid, string module, string? text, long nowMs, CancellationToken ct) =>
        WriteModuleAsync(uid, module, text ?? string.Empty, null, nowMs, ct);

    public Task<ModuleWriteResult> WriteModuleAsync(long uid, string module, string text, long? expectedRevision, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            // The write and its condition are one statement: a row on another revision is left as it is and
            // nothing comes back; PostgreSQL locks and re-reads the conflicting row before it checks the
            // condition, so two uploads on the same revision cannot both win. Expected revision 0 only inserts.
            // A cleared module keeps its row (empty text), so its revision never starts again from 1.
            var sql = """
                INSERT INTO modules (uid, module, body, updated_at, revision) VALUES (@u, @m, @b, @t, 1)
                ON CONFLICT (uid, module) DO UPDATE SET body = excluded.body, updated_at = excluded.updated_at, revision = modules.revision + 1
                """ + (expectedRevision is null ? string.Empty : " WHERE modules.revision = @r") + " RETURNING revision";
            SqlArg[] args = [SqlArg.Of("u", uid), SqlArg.Of("m", module), SqlArg.Of("b", text), SqlArg.Of("t", nowMs)];
            if (expectedRevision is { } expected)
            {
                args = [.. args, SqlArg.Of("r", expected)];
            }

            var written = await ScalarAsync(c, tx, sql, t, args);
            if (written is not null and not DBNull)
            {
                return (new ModuleWriteResult(true, ToInt64(written)), true);
            }

            var current = await ScalarAsync(c, tx, "SELECT revision FROM modules WHERE uid = @u AND module = @m", t, SqlArg.Of("u", uid), SqlArg.Of("m", module));
            return (new ModuleWriteResult(false, current is null or DBNull ? 0 : ToInt64(current)), false);
        }, ct);
}

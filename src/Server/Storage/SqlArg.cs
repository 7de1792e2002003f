using System.Data;

namespace Liyuan.Server.Storage;

/// <summary>One named SQL parameter; every value reaches the database this way, never inside the SQL text.</summary>
internal readonly record struct SqlArg(string Name, object? Value, DbType Type)
{
    public static SqlArg Of(string name, long value) => new(name, value, DbType.Int64);

    public static SqlArg Of(string name, long? value) => new(name, value, DbType.Int64);

    public static SqlArg Of(string name, string? value) => new(name, value, DbType.String);
}

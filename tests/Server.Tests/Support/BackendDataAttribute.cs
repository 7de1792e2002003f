using System.Reflection;
using Xunit.Sdk;

namespace Liyuan.Server.Tests.Support;

/// <summary>
/// Runs a theory on one database. Without a member name the row is just the backend; with one, every row of
/// that static member (IEnumerable of object[]) is run with the backend put in front.
/// </summary>
public abstract class BackendDataAttribute(Backend backend, string? member) : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod)
    {
        if (member is null)
        {
            yield return [backend];
            yield break;
        }

        var type = testMethod.ReflectedType ?? testMethod.DeclaringType!;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var value = type.GetProperty(member, flags)?.GetValue(null) ?? type.GetField(member, flags)?.GetValue(null)
            ?? throw new InvalidOperationException($"no static member {member} on {type.Name}");
        foreach (var row in (IEnumerable<object[]>)value)
        {
            yield return [backend, .. row];
        }
    }
}

/// <summary>The theory on SQLite.</summary>
public sealed class OnSqliteAttribute(string? member = null) : BackendDataAttribute(Backend.Sqlite, member);

/// <summary>The theory on PostgreSQL, skipped with its reason when no server is configured.</summary>
public sealed class OnPostgresAttribute : BackendDataAttribute
{
    public OnPostgresAttribute(string? member = null)
        : base(Backend.Postgres, member)
    {
        if (string.IsNullOrWhiteSpace(PostgresDatabase.BaseConnectionString))
        {
            Skip = $"PostgreSQL not configured: set {PostgresDatabase.Variable} to a connection string (.ci/postgres.sh starts a server and prints one)";
        }
    }
}

/*
 * Tells a theory row which database to run against.
 */
namespace Liyuan.Server.Tests.Support;

public enum Backend
{
    Sqlite,
    Postgres,
}

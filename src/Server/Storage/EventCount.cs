/*
 * Pairs an analytics event id with the number of stored events carrying it.
 */
namespace Liyuan.Server.Storage;

internal sealed record EventCount(string EventId, long Count);

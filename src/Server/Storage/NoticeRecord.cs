namespace Liyuan.Server.Storage;

/// <summary>The current notice; its id grows each time the notice is set.</summary>
internal sealed record NoticeRecord(long Id, string Content);

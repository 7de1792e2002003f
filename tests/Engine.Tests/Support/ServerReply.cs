namespace Liyuan.Engine.Tests.Support;

/// <summary>What the loopback server does with a request.</summary>
public sealed record ServerReply(int Status, string Body, bool Hang = false, bool CloseWithoutReply = false, int DelayMs = 0)
{
    public static ServerReply Ok(string body) => new(200, body);
}

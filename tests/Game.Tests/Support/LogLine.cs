using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Tests.Support;

/// <summary>One log line as a test sees it.</summary>
public sealed record LogLine(string Category, LogLevel Level, string Message);

using Xunit;

namespace Liyuan.Engine.Tests.Support;

/// <summary>
/// Tests that call into native raylib share its process-wide state (trace log callback, audio device), so they
/// run one at a time and apart from everything else.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaylibNativeCollection : ICollectionFixture<NullAudioDevice>
{
    public const string Name = "raylib native";
}

using BenchmarkDotNet.Running;

namespace Liyuan.Bench;

/// <summary>
/// Benchmark entry. Without a mode argument it hands over to BenchmarkDotNet's switcher
/// (<c>--filter *Physics*</c> and so on); load tools that are not BenchmarkDotNet suites register a mode here.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

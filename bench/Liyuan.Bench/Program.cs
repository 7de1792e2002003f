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
        if (args.Length > 0 && args[0] == "upload-load")
        {
            return Server.UploadLoad.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "large-bodies")
        {
            return Server.LargeBodyLoad.Run(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

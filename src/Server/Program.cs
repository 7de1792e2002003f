/*
 * Hands the command line to AdminCli, whose result becomes the exit code.
 */
using Liyuan.Server.Admin;

namespace Liyuan.Server;

public static class Program
{
    public static Task<int> Main(string[] args) => AdminCli.RunAsync(args, Console.Out, Console.Error);
}

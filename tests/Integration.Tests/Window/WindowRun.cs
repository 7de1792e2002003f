/*
 * Starts the game in a child process and hands back its exit code and printed text. Run launches
 * the dll through the dotnet host, directly when DISPLAY is set and otherwise wrapped in xvfb-run,
 * which FindOnPath looks up. The properties tell callers beforehand whether a window can be opened
 * here, and Run throws if it cannot.
 */
using System.Diagnostics;
using System.Text;

namespace Liyuan.Integration.Tests.Window;

/// <summary>Runs the built game executable, under Xvfb when there is no display.</summary>
internal static class WindowRun
{
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    public static bool CanRun => HasDisplay || XvfbRun != null;

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Liyuan.dll");

    public static (int ExitCode, string Output) Run(IEnumerable<string> appArgs, TimeSpan timeout)
    {
        // The dotnet command line sets this for processes it starts, so the game runs on the same
        // host as the tests; otherwise PATH decides.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (HasDisplay)
        {
            psi.FileName = dotnet;
        }
        else
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed and DISPLAY is not set; install xvfb");
            // -a makes xvfb-run look for a free display number, so runs side by side do not
            // collide; -s passes the screen setup on to Xvfb.
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add(dotnet);
        }
        psi.ArgumentList.Add(AppDll);
        foreach (var a in appArgs) psi.ArgumentList.Add(a);
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        // Both handlers run on pool threads and share one builder, hence the lock. Reading both
        // pipes as they fill also keeps the child from blocking on a full one.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            // The game may be a grandchild under xvfb-run, so killing only the direct child could
            // leave it running.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException("the game did not finish in time:\n" + output);
        }
        // The wait with a timeout can return before the last output events arrive; this one also
        // waits for both streams to end.
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (string.IsNullOrEmpty(dir)) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Liyuan.Integration.Tests.Window;

/// <summary>
/// An X display for a window opened inside the test process: the one DISPLAY names, else a private Xvfb started for
/// the test and stopped with it. The window library reads DISPLAY from the native environment, which
/// Environment.SetEnvironmentVariable does not change, so the variable is set there (and only there: child processes
/// the tests start keep the managed environment and go on using xvfb-run).
/// </summary>
internal sealed unsafe partial class XvfbDisplay : IDisposable
{
    private readonly Process? server;
    private readonly string? previous;
    private IntPtr keeper;

    private XvfbDisplay(string name, Process? server, string? previous, IntPtr keeper)
    {
        Name = name;
        this.server = server;
        this.previous = previous;
        this.keeper = keeper;
    }

    /// <summary>The display's name (":12").</summary>
    public string Name { get; }

    /// <summary>True when this object started the server (false: the session's own display is used).</summary>
    public bool Private => server != null;

    public static string? XvfbPath => FindOnPath("Xvfb");

    /// <summary>True when a display is set or Xvfb is installed.</summary>
    public static bool CanProvide => WindowRun.HasDisplay || XvfbPath != null;

    /// <summary>The session's display, or a new Xvfb screen of the given size.</summary>
    public static XvfbDisplay Open(int width, int height)
    {
        var current = GetEnv("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return new XvfbDisplay(current, null, current, IntPtr.Zero);
        var xvfb = XvfbPath ?? throw new InvalidOperationException("DISPLAY is not set and Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri)");
        // -terminate with a connection of our own held open: the server ends when this process does, even when
        // the test run is killed before Dispose.
        // -displayfd: the server picks a free display number itself and writes it to our pipe once it accepts
        // connections, so there is neither a race for a number nor a guess at when it is ready.
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-terminate" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result) || !int.TryParse(line.Result.Trim(), out var number))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
            lock (errors) throw new InvalidOperationException("Xvfb gave no display number:\n" + errors);
        }
        var name = ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var held = OpenConnection(name);
        if (held == IntPtr.Zero)
        {
            p.Kill();
            p.WaitForExit(5000);
            throw new InvalidOperationException($"cannot connect to the new display {name}");
        }
        if (SetEnv("DISPLAY", name, 1) != 0) throw new InvalidOperationException("could not set DISPLAY");
        return new XvfbDisplay(name, p, null, held);
    }

    public void Dispose()
    {
        if (server == null) return;
        if (previous == null) _ = UnsetEnv("DISPLAY");
        else _ = SetEnv("DISPLAY", previous, 1);
        if (keeper != IntPtr.Zero && NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(keeper);
            keeper = IntPtr.Zero;
        }
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
    }

    private static IntPtr OpenConnection(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return IntPtr.Zero;
        var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try { return open(name); }
        finally { Marshal.FreeCoTaskMem(name); }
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

    private static string? GetEnv(string name) => Marshal.PtrToStringUTF8(GetEnvNative(name));

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnvNative(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}

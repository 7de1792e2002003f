using System.Runtime.InteropServices;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// Tells before the window opens whether one can: raylib goes on into GL set-up after a failed platform start and
/// crashes the process, so a machine with no display or no OpenGL driver must be caught first. Only the X11 path is
/// probed (the window library uses it); elsewhere the check passes and raylib reports for itself.
/// </summary>
public static unsafe class WindowSupport
{
    /// <summary>Null when a window can be opened, else the cause in one line.</summary>
    public static string? WhyNoWindow() => OperatingSystem.IsLinux() ? ProbeX11(Environment.GetEnvironmentVariable("DISPLAY")) : null;

    /// <summary>Probes the X display <paramref name="display"/> (the DISPLAY value) for a connection and a GL context.</summary>
    public static string? ProbeX11(string? display)
    {
        if (string.IsNullOrWhiteSpace(display)) return "no display: DISPLAY is not set";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var name = Marshal.StringToCoTaskMemUTF8(display);
            IntPtr dpy;
            try { dpy = open(name); }
            finally { Marshal.FreeCoTaskMem(name); }
            if (dpy == IntPtr.Zero) return $"cannot connect to the display {display}";
            try { return ProbeGl(dpy, x11); }
            finally { close(dpy); }
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const int GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxDrawableType = 0x8010, GlxWindowBit = 0x1, GlxDoubleBuffer = 5, GlxRgbaType = 0x8014;

    private static string? ProbeGl(IntPtr dpy, IntPtr x11)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl))
            return "no OpenGL library (libGL.so.1) is installed";
        if (!NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var chooseP)
            || !NativeLibrary.TryGetExport(gl, "glXCreateNewContext", out var createP)
            || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroyP))
            return null;
        var choose = (delegate* unmanaged[Cdecl]<IntPtr, int, int*, int*, IntPtr*>)chooseP;
        var create = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, IntPtr, int, IntPtr>)createP;
        var destroy = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)destroyP;
        var xfree = (delegate* unmanaged[Cdecl]<void*, int>)NativeLibrary.GetExport(x11, "XFree");
        var defaultScreen = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var attributes = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
        int count;
        var configs = choose(dpy, defaultScreen(dpy), attributes, &count);
        if (configs == null || count <= 0) return "the display offers no OpenGL configuration (no GL driver)";
        try
        {
            var context = create(dpy, configs[0], GlxRgbaType, IntPtr.Zero, 1);
            if (context == IntPtr.Zero) return "no OpenGL driver could create a context on this display";
            destroy(dpy, context);
            return null;
        }
        finally
        {
            xfree(configs);
        }
    }
}

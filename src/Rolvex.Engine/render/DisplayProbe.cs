using System.Runtime.InteropServices;

namespace Rolvex.Engine;

/// <summary>
/// Checks that an X display can be opened and offers OpenGL (the GLX extension) before Raylib tries: its windowing
/// layer crashes the process when it cannot connect or create a context, instead of failing.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Whether no X display is named (on Linux): no connection is tried.</summary>
    public static bool NoDisplay => OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Tries to connect this often: a connection made just after another client left is at times refused.</summary>
    const int Attempts = 5;

    /// <summary>
    /// Opens a connection to the display and checks it; null with the reason when the window cannot open. The
    /// connection is kept until the result is disposed: closing it just before the windowing layer connects would
    /// make that connection one that the server at times refuses, and the windowing layer crashes then.
    /// </summary>
    public static IDisposable Open(out string reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux()) return new Connection(IntPtr.Zero);
        if (NoDisplay)
        {
            reason = "DISPLAY is not set";
            return null;
        }
        try
        {
            var display = IntPtr.Zero;
            for (int i = 0; i < Attempts && display == IntPtr.Zero; i++)
            {
                if (i > 0) Thread.Sleep(20 * i);
                display = XOpenDisplay(IntPtr.Zero);
            }
            string name = Environment.GetEnvironmentVariable("DISPLAY");
            if (display == IntPtr.Zero)
            {
                reason = string.IsNullOrEmpty(name) ? "DISPLAY is not set" : $"the X display {name} cannot be opened";
                return null;
            }
            if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
            {
                XCloseDisplay(display);
                reason = $"the X display {name} has no OpenGL support (GLX extension)";
                return null;
            }
            return new Connection(display);
        }
        catch (DllNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return null;
        }
    }

    sealed class Connection(IntPtr display) : IDisposable
    {
        IntPtr display = display;

        public void Dispose()
        {
            if (display != IntPtr.Zero) XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

using System.Runtime.InteropServices;

namespace Rolvex.Engine;

/// <summary>
/// Checks that an X display can be opened and offers OpenGL (the GLX extension) before Raylib tries: its windowing
/// layer crashes the process when it cannot connect or create a context, instead of failing.
/// </summary>
internal static partial class DisplayProbe
{
    public static bool CanOpenWindow(out string reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                string name = Environment.GetEnvironmentVariable("DISPLAY");
                reason = string.IsNullOrEmpty(name) ? "DISPLAY is not set" : $"the X display {name} cannot be opened";
                return false;
            }
            bool glx = XQueryExtension(display, "GLX", out _, out _, out _) != 0;
            XCloseDisplay(display);
            if (!glx) reason = $"the X display {Environment.GetEnvironmentVariable("DISPLAY")} has no OpenGL support (GLX extension)";
            return glx;
        }
        catch (DllNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

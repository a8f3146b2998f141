/*
 * Sends a real mouse click through the X server to a window and checks that a press and release
 * falling between two frames still click a button once. The work runs inside WindowSession.Run,
 * which returns the click count and whether the pointer was ever read as held. Frames are run
 * before and after each injected event so that the window settles and polls it.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests;

/// <summary>The window's mouse as the X server delivers it: a press and its release reaching the game within one frame.</summary>
public class QuickTapWindowTests
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, bool discard);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);

    [WindowFact]
    public void A_press_and_release_between_two_frames_click_the_button_under_the_pointer()
    {
        string dir = TestEngine.NewTempDir("rolvex-tap");
        var (clicks, held) = WindowSession.Run(window =>
        {
            Log.ToConsole = false;
            EngineLoop.Init(new EngineOptions { DataDir = dir }, window);
            Input.Source = new RaylibInputSource();
            int n = 0;
            Ui.Button(Ui.Canvas(), "Ok", "OK", 600, 400, () => n++);
            // A null name makes Xlib take the display from the DISPLAY environment variable; a
            // zero result means that no connection was made.
            var display = XOpenDisplay(null);
            Assert.NotEqual(IntPtr.Zero, display);
            try
            {
                for (int i = 0; i < 5; i++) EngineLoop.Frame();
                var at = Raylib.GetWindowPosition();
                // Screen -1 means the screen the pointer is on. The coordinates are those of the
                // desktop, hence the window position plus half the window size.
                XTestFakeMotionEvent(display, -1, (int)at.X + Screen.Width / 2, (int)at.Y + Screen.Height / 2, 0);
                // XSync waits until the server has handled the requests, whereas a flush would
                // merely send them.
                XSync(display, false);
                for (int i = 0; i < 5; i++) EngineLoop.Frame();
                // both reach the window before its next poll: the button is never seen held
                XTestFakeButtonEvent(display, 1, true, 0);
                XTestFakeButtonEvent(display, 1, false, 0);
                XSync(display, false);
                bool anyHeld = false;
                for (int i = 0; i < 5; i++) { EngineLoop.Frame(); anyHeld |= Input.GetPointer(); }
                return (n, anyHeld);
            }
            finally
            {
                XCloseDisplay(display);
                // Runs in the finally block so that a failed assertion does not leave the engine
                // set up for later tests.
                EngineLoop.Reset();
            }
        });
        Assert.False(held);
        Assert.Equal(1, clicks);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rolvex.Engine;

/// <summary>
/// The window opened on a thread of its own while the main thread goes on with the start-up: the display checked, the
/// window and its GL context created, the renderers built (programs compiled, fonts uploaded), then the context released
/// so that the main thread takes it over (<see cref="Take"/>) and draws with it from then on.
/// </summary>
internal sealed partial class WindowOpening
{
    /// <summary>The window's GL work before the take-over: the renderers' programs and the fonts' uploads.</summary>
    internal sealed record Opened(GpuCache Gpu, RaylibSceneRenderer Scene, RaylibDraw2D Draw2D);

    /// <summary>Mesa's compilers recurse deeply: the thread gets a main thread's stack and more.</summary>
    const int StackBytes = 16 * 1024 * 1024;

    readonly TaskCompletionSource<(Opened opened, string failure, GlxContext context)> made = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// The GL libraries the window's creation loads, loaded on a thread of their own ahead of it: a software renderer's
    /// driver takes a tenth of a second and more to load. Mesa's GLX and software driver are what this machine's GL
    /// loads; elsewhere they may be loaded for nothing. A library missing here is left to the window's own loading,
    /// which reports it.
    /// </summary>
    public static void LoadLibrariesAhead()
    {
        if (!OperatingSystem.IsLinux()) return;
        glxAhead = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var glx = glxAhead;
        new Thread(() =>
        {
            glx.TrySetResult(NativeLibrary.TryLoad(Glx, out _));
            NativeLibrary.TryLoad("libGLX_mesa.so.0", out _);
            if (DriverFile() is { } driver) NativeLibrary.TryLoad(driver, out _);
        }) { IsBackground = true, Name = "GL libraries" }.Start();
    }

    // whether the GLX library loaded, once the libraries loading ahead have got that far
    static TaskCompletionSource<bool> glxAhead;

    /// <summary>The software renderer's driver where the system's GL loader finds it (LIBGL_DRIVERS_PATH first), or null.</summary>
    static string DriverFile()
    {
        var folders = (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Append($"/usr/lib/{RuntimeInformation.ProcessArchitecture switch { Architecture.Arm64 => "aarch64", _ => "x86_64" }}-linux-gnu/dri")
            .Append("/usr/lib/dri").Append("/usr/lib64/dri");
        return folders.Select(f => Path.Combine(f, "swrast_dri.so")).FirstOrDefault(File.Exists);
    }

    /// <summary>Whether the window is open or has failed to open (a take then waits for nothing).</summary>
    public bool Done => made.Task.IsCompleted;

    // the opening left to the first take, where the context cannot be handed over
    Action deferred;

    /// <summary>Whether a GL context can be handed between threads here (Linux with the GLX library).</summary>
    /// The answer of the libraries loading ahead is taken when they were started: loading the library here again would
    /// wait for the loader, which they hold while the driver loads.
    static bool CanHandOver => OperatingSystem.IsLinux() && (glxAhead?.Task.GetAwaiter().GetResult() ?? NativeLibrary.TryLoad(Glx, out _));

    /// <summary>Starts opening the window (on a thread of its own where the context can be handed over; elsewhere at once, on this thread).</summary>
    public static WindowOpening Start(EngineOptions options, int targetFps)
    {
        var opening = new WindowOpening();
        if (DisplayProbe.NoDisplay)
        {
            // fails at once, before any frame
            opening.Open(options, targetFps, handOver: false);
            return opening;
        }
        if (!CanHandOver)
        {
            // opened on this thread when first needed, so that the start-up's work ahead starts first
            opening.deferred = () => opening.Open(options, targetFps, handOver: false);
            return opening;
        }
        new Thread(() => opening.Open(options, targetFps, handOver: true), StackBytes) { IsBackground = true, Name = "window opening" }.Start();
        return opening;
    }

    void Open(EngineOptions options, int targetFps, bool handOver)
    {
        try
        {
            // the display's connection is held until the windowing layer has made its own
            var display = DisplayProbe.Open(out string reason);
            if (display == null) { made.SetResult((null, reason, default)); return; }
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                RaylibDraw2D.PrepareFontsAhead();
                Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
                Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.Title ?? "Rolvex");
            }
            finally { display.Dispose(); }
            if (!Raylib.IsWindowReady()) { made.SetResult((null, "Raylib could not create it", default)); return; }
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(targetFps);
            var gpu = new GpuCache();
            var opened = new Opened(gpu, new RaylibSceneRenderer(gpu), new RaylibDraw2D(gpu));
            if (!handOver) { made.SetResult((opened, null, default)); return; }
            var context = GlxContext.Release();
            made.SetResult(context is { } released ? (opened, null, released) : (null, "its GL context could not be released for the main thread", default));
        }
        catch (Exception e) { made.SetException(e); }
    }

    /// <summary>
    /// Waits for the window and makes its GL context current on the calling thread, which draws from then on; the
    /// renderers made, or null with the reason why the window did not open. An exception of the opening is thrown here.
    /// </summary>
    public Opened Take(out string failure)
    {
        var open = deferred;
        deferred = null;
        open?.Invoke();
        var (opened, reason, context) = made.Task.GetAwaiter().GetResult();
        failure = reason;
        if (opened == null) return null;
        if (!context.MakeCurrent())
        {
            failure = "its GL context could not be taken over by the main thread";
            return null;
        }
        return opened;
    }

    /// <summary>A GLX context with the display and drawable it was current with (none: nothing to hand over).</summary>
    internal readonly partial record struct GlxContext(IntPtr Display, IntPtr Drawable, IntPtr Handle)
    {
        /// <summary>The context current on this thread, released from it; null when none is current or it stays current.</summary>
        public static GlxContext? Release()
        {
            var context = new GlxContext(glXGetCurrentDisplay(), glXGetCurrentDrawable(), glXGetCurrentContext());
            if (context.Handle == IntPtr.Zero || glXMakeCurrent(context.Display, IntPtr.Zero, IntPtr.Zero) == 0) return null;
            return context;
        }

        /// <summary>Makes the context current on this thread (true when there was none to hand over).</summary>
        public bool MakeCurrent() => Handle == IntPtr.Zero || glXMakeCurrent(Display, Drawable, Handle) != 0;
    }

    const string Glx = "libGLX.so.0";

    [LibraryImport(Glx)]
    private static partial IntPtr glXGetCurrentContext();

    [LibraryImport(Glx)]
    private static partial IntPtr glXGetCurrentDrawable();

    [LibraryImport(Glx)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(Glx)]
    private static partial int glXMakeCurrent(IntPtr display, IntPtr drawable, IntPtr context);
}

using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Rolvex.Engine;

namespace Rolvex.Tests.Support;

/// <summary>
/// The one window of the test process (Raylib allows one per process) under the shared Xvfb display.
/// Its GL context belongs to a dedicated thread, so every test body that touches the engine with the
/// window runs there through <see cref="Run"/>; the window opens on first use and closes at process exit.
/// </summary>
public static class WindowSession
{
    static readonly object gate = new();
    static readonly BlockingCollection<Action> work = new();
    static Thread thread;
    static RaylibPlatform platform;

    /// <summary>The folder (made when missing) under the system's temporary folder where window tests keep their screenshots for inspection after the run.</summary>
    public static string ShotFolder(string name)
    {
        string dir = Path.Combine(Path.GetTempPath(), name);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Copies a screenshot as <paramref name="name"/> into the folder named by ROLVEX_SCREENSHOT_DIR, when it is set.</summary>
    public static void KeepCopy(string png, string name)
    {
        var keep = Environment.GetEnvironmentVariable("ROLVEX_SCREENSHOT_DIR");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        File.Copy(png, Path.Combine(keep, name), true);
    }

    /// <summary>Runs <paramref name="body"/> on the window thread with the open window; its exception is rethrown here.</summary>
    public static void Run(Action<RaylibPlatform> body) => Run<object>(p => { body(p); return null; });

    public static T Run<T>(Func<RaylibPlatform, T> body)
    {
        EnsureThread();
        T result = default;
        ExceptionDispatchInfo error = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try
            {
                if (platform == null || !platform.IsOpen)
                {
                    platform = new RaylibPlatform();
                    platform.Init(new EngineOptions());
                    if (!platform.IsOpen) throw new InvalidOperationException($"the window did not open on display {XvfbDisplay.Ensure()}");
                }
                result = body(platform);
            }
            catch (Exception e) { error = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        error?.Throw();
        return result;
    }

    static void EnsureThread()
    {
        lock (gate)
        {
            if (thread != null) return;
            XvfbDisplay.Ensure();
            thread = new Thread(() => { foreach (var item in work.GetConsumingEnumerable()) item(); })
            {
                IsBackground = true,
                Name = "window",
            };
            thread.Start();
            XvfbDisplay.Stopping += Close;
        }
    }

    static void Close()
    {
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { platform?.Shutdown(); }
            finally { done.Set(); }
        });
        done.Wait(TimeSpan.FromSeconds(10));
        work.CompleteAdding();
    }
}

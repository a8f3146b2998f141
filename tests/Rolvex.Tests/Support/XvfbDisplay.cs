using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Rolvex.Tests.Support;

/// <summary>
/// One virtual X display for the whole test run, owned by this run: <c>Xvfb -screen 0 1280x720x24</c> on a display
/// number the server picks, started on first use and stopped when the test process exits. DISPLAY is set for this
/// process (native code included) and for the child processes it starts.
/// </summary>
public static partial class XvfbDisplay
{
    public const string XvfbPath = "/usr/bin/Xvfb";
    static readonly object gate = new();
    static Process server;
    static string display;
    static string failure;

    /// <summary>Whether Xvfb is installed; window tests are skipped without it.</summary>
    public static bool Installed => File.Exists(XvfbPath);

    public static string SkipReason => Installed ? null : $"Xvfb is not installed ({XvfbPath}); window tests are skipped";

    /// <summary>The display name (":N") of the running server; starts it on first call.</summary>
    public static string Ensure()
    {
        lock (gate)
        {
            if (display != null) return display;
            if (failure != null) throw new InvalidOperationException(failure);
            if (!Installed) throw new InvalidOperationException(SkipReason);
            for (int attempt = 0; attempt < 3 && display == null; attempt++)
            {
                var (p, n) = Start();
                if (p == null) continue;
                server = p;
                display = ":" + n.ToString(CultureInfo.InvariantCulture);
            }
            if (display == null)
            {
                failure = "Xvfb could not be started";
                throw new InvalidOperationException(failure);
            }
            SetDisplay(display);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return display;
        }
    }

    /// <summary>
    /// Starts Xvfb on a display number it picks itself (<c>-displayfd</c>: the server takes the first free lock,
    /// so two test runs never share one) under a small shell watchdog that stops it when this process is gone
    /// (even killed), and waits until it accepts connections; null when it cannot start.
    /// </summary>
    static (Process, int) Start(string extraArguments = "")
    {
        string watchdog =
            "\"$0\" -displayfd 1 -screen 0 1280x720x24 -nolisten tcp " + extraArguments + " & x=$!; trap 'kill $x 2>/dev/null' TERM; " +
            "while kill -0 \"$1\" 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 1; done; kill $x 2>/dev/null; wait $x";
        var psi = new ProcessStartInfo("/bin/sh")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { "-c", watchdog, XvfbPath, Environment.ProcessId.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi);
        if (p == null) return (null, 0);
        int number = -1;
        using var announced = new ManualResetEventSlim();
        p.ErrorDataReceived += (_, _) => { };
        p.OutputDataReceived += (_, e) =>
        {
            if (number < 0 && int.TryParse(e.Data?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                number = n;
                announced.Set();
            }
        };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(15))
        {
            if (p.HasExited) return (null, 0);
            if (announced.Wait(50) && Accepts($"/tmp/.X11-unix/X{number}")) return (p, number);
        }
        Terminate(p);
        return (null, 0);
    }

    /// <summary>A second server of this run with extra arguments (for example "-extension GLX"), stopped on dispose.</summary>
    public sealed class Server : IDisposable
    {
        readonly Process process;
        public string Display { get; }
        internal Server(Process p, int number) => (process, Display) = (p, ":" + number.ToString(CultureInfo.InvariantCulture));
        public void Dispose()
        {
            Terminate(process);
            process.Dispose();
        }
    }

    public static Server StartServer(string extraArguments)
    {
        if (!Installed) throw new InvalidOperationException(SkipReason);
        var (p, n) = Start(extraArguments);
        return p == null ? throw new InvalidOperationException($"Xvfb {extraArguments} could not be started") : new Server(p, n);
    }

    static bool Accepts(string socketPath)
    {
        if (!File.Exists(socketPath)) return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException) { return false; }
    }

    static void SetDisplay(string value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        // the runtime keeps its own copy of the environment: native code (GLFW) reads libc's
        setenv("DISPLAY", value, 1);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    /// <summary>Raised at process exit before the server stops (windows close here).</summary>
    public static event Action Stopping;

    static void Stop()
    {
        try { Stopping?.Invoke(); }
        finally
        {
            lock (gate)
            {
                if (server != null)
                {
                    Terminate(server);
                    server.Dispose();
                    server = null;
                }
            }
        }
    }

    /// <summary>SIGTERM to the watchdog, which stops Xvfb so that it removes its lock file and socket; SIGKILL if it lingers.</summary>
    static void Terminate(Process p)
    {
        try
        {
            if (p.HasExited) return;
            kill(p.Id, 15);
            if (!p.WaitForExit(5000)) p.Kill();
        }
        catch (InvalidOperationException) { }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int kill(int pid, int signal);
}

using System.Runtime.InteropServices;
using Rolvex.Engine;

namespace Rolvex;

/// <summary>
/// How the process ends when the system asks. The game closes on SIGTERM, SIGINT (Ctrl+C) and SIGHUP (its terminal
/// closed) as its Close App button does: the closing scene, the preferences saved, the in-process server stopped,
/// exit code 0. A race-recording child of that server ends as soon as its parent is gone, killed or not.
/// </summary>
internal static partial class ProcessSignals
{
    /// <summary>The exit code of a child whose parent went away.</summary>
    public const int PARENT_GONE_EXIT_CODE = 1;

    static readonly PosixSignal[] CloseSignals = { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP };
    static int closing;

    /// <summary>Closes the game on the close signals until disposed.</summary>
    public static IDisposable CloseOnSignals()
    {
        closing = 0;
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in CloseSignals)
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        return new Registrations(registrations);
    }

    static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        if (Interlocked.Exchange(ref closing, 1) == 1) return;
        var signal = context.Signal;
        MainThread.Post(() =>
        {
            Log.Info(signal + " received: closing the game");
            if (SceneManager.ActiveScene?.Name != Core.ClosingGame.SCENE) Core.StaticSceneLoader.LoadScene(Core.ClosingGame.SCENE);
        });
    }

    sealed class Registrations(List<PosixSignalRegistration> all) : IDisposable
    {
        public void Dispose() => all.ForEach(r => r.Dispose());
    }

    [LibraryImport("libc", EntryPoint = "getppid")]
    private static partial int GetParentProcessId();

    /// <summary>The option of a child run naming its scratch folder, which it removes when it ends because its parent is gone.</summary>
    public const string SCRATCH_OPTION = "--scratch";
    /// <summary>The option naming the process id of the server that starts the child (<c>Rolvex.Server.ChildPool.PARENT_OPTION</c>).</summary>
    public const string PARENT_OPTION = "--parent";

    /// <summary>
    /// Ends this process when the server that started it is gone, first removing the folder given with
    /// <see cref="SCRATCH_OPTION"/>; returns the arguments without those options. The server's id comes with
    /// <see cref="PARENT_OPTION"/>: the child runs only while it is that process's child, so a server killed before the
    /// child started watching ends it too (it was handed to another parent). Without the option the parent found at
    /// start is watched.
    /// </summary>
    public static string[] EndWithParent(string[] args)
    {
        var rest = args.ToList();
        string scratch = TakeOption(rest, SCRATCH_OPTION);
        if (scratch != null && !IsScratchFolder(scratch))
        {
            Console.Error.WriteLine($"rolvex: {SCRATCH_OPTION} {scratch} is not a work folder of the server's; it is left alone");
            scratch = null;
        }
        string named = TakeOption(rest, PARENT_OPTION);
        if (OperatingSystem.IsWindows()) return rest.ToArray();
        int parent = named != null && int.TryParse(named, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id)
            ? id : GetParentProcessId();
        new Thread(() =>
        {
            while (GetParentProcessId() == parent) Thread.Sleep(200);
            RemoveScratch(scratch);
            Environment.Exit(PARENT_GONE_EXIT_CODE);
        }) { IsBackground = true, Name = "parent watch" }.Start();
        return rest.ToArray();
    }

    /// <summary>Removes "<paramref name="option"/> VALUE" from the arguments; the value, or null when the option is absent.</summary>
    static string TakeOption(List<string> args, string option)
    {
        int at = args.IndexOf(option);
        if (at < 0 || at + 1 >= args.Count) return null;
        string value = args[at + 1];
        args.RemoveRange(at, 2);
        return value;
    }

    /// <summary>Only a folder the server names for a child ("massive/work-N") is ever removed, whatever the command line says.</summary>
    public static bool IsScratchFolder(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) return false;
        var full = new DirectoryInfo(Path.GetFullPath(folder));
        return System.Text.RegularExpressions.Regex.IsMatch(full.Name, @"^work-[0-9]+$") && full.Parent?.Name == "massive";
    }

    /// <summary>Removes the folder; a file the run writes meanwhile may make a try fail, so it tries for up to a second.</summary>
    static void RemoveScratch(string folder)
    {
        for (int attempt = 0; folder != null && attempt < 40 && Directory.Exists(folder); attempt++)
        {
            try { Directory.Delete(folder, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Thread.Sleep(25); }
        }
    }
}

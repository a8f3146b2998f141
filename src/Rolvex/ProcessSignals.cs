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

    /// <summary>Ends this process when the process that started it is gone (it is then handed to another parent).</summary>
    public static void EndWithParent()
    {
        if (OperatingSystem.IsWindows()) return;
        int parent = GetParentProcessId();
        new Thread(() =>
        {
            while (GetParentProcessId() == parent) Thread.Sleep(200);
            Environment.Exit(PARENT_GONE_EXIT_CODE);
        }) { IsBackground = true, Name = "parent watch" }.Start();
    }
}

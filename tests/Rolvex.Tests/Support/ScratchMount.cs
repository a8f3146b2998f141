using System.Diagnostics;
using Xunit;

namespace Rolvex.Tests.Support;

/// <summary>A small tmpfs file system mounted for one test in this run's temporary folder, unmounted on dispose.</summary>
public sealed class ScratchMount : IDisposable
{
    static readonly Lazy<string> skipReason = new(Probe);

    /// <summary>Why mounts cannot be made on this machine, or null when they can.</summary>
    public static string SkipReason => skipReason.Value;

    public string Root { get; }

    ScratchMount(string root) => Root = root;

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> KB.</summary>
    public static ScratchMount Create(int kilobytes)
    {
        string root = TestEngine.NewTempDir("rolvex-mount");
        string error = Mount("-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", root);
        if (error != null) throw new InvalidOperationException($"tmpfs could not be mounted on {root}: {error}");
        return new ScratchMount(root);
    }

    /// <summary>Makes the file system read-only (for root as well as for everyone else).</summary>
    public void MakeReadOnly()
    {
        string error = Mount("-o", "remount,ro", Root);
        if (error != null) throw new InvalidOperationException($"{Root} could not be made read-only: {error}");
    }

    /// <summary>Fills the file system until no byte more fits.</summary>
    public void Fill()
    {
        var block = new byte[4096];
        using var filler = new FileStream(Path.Combine(Root, "filler"), FileMode.Create);
        try { while (true) { filler.Write(block); filler.Flush(); } }
        catch (IOException) { }
    }

    public void Dispose()
    {
        Run("umount", "-l", Root);
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    static string Probe()
    {
        if (!OperatingSystem.IsLinux()) return "small file systems are made with tmpfs mounts, on Linux only";
        try
        {
            using var probe = Create(64);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"a small file system cannot be mounted here, so the test is skipped ({e.Message})";
        }
    }

    static string Mount(params string[] args) => Run("mount", args);

    /// <summary>Runs a command; null when it succeeds, else what it said.</summary>
    static string Run(string command, params string[] args)
    {
        var psi = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? null : err.Trim();
    }
}

/// <summary>A test that mounts a small file system: skipped with the reason when this machine does not allow it.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (ScratchMount.SkipReason != null) Skip = ScratchMount.SkipReason;
    }
}

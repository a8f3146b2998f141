using System.Globalization;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.ClipGen;

/// <summary>
/// Writes content/clips: one looping clip per power-up with an effect, filmed by the game's renderer in a window
/// (a display is needed; Xvfb will do). Each clip is a seeded race of the first master line in which one computer
/// marble, followed close behind, fires the power-up; the frames around the moment it fires are kept.
/// Run from anywhere in the repository: dotnet run --project tools/Rolvex.ClipGen [-- REPOSITORY [KIND...]]
/// With --sheets DIR instead, it writes a PNG of every sixth frame of each clip in content/clips for a look.
/// </summary>
public static class Program
{
    public const int Width = 256, Height = 144, Fps = 15;
    /// <summary>Kept frames before and after the power-up fires.</summary>
    const int Before = 6, After = 30;
    const int Marbles = 6, MasterLine = 0, Seed = 7;
    /// <summary>Seconds of race before the marble tries to fire (the pack is still close), and the longest wait for it to succeed.</summary>
    const float FireAt = 5f, GiveUpAfter = 3f;
    /// <summary>Kinds fired earlier: a speed boost at the later moment throws the marble off the track.</summary>
    static readonly Dictionary<PowerupType, float> FireEarlier = new() { [PowerupType.SPEED] = 3.5f };

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--sheets") return Sheets(FindRepository(), args[1]);
        string root = args.Length > 0 ? args[0] : FindRepository();
        var kinds = args.Length > 1
            ? args.Skip(1).Select(Enum.Parse<PowerupType>).ToArray()
            : Enumerable.Range(0, PowerUpsManager.KINDS).Select(i => (PowerupType)i).Where(Films).ToArray();
        string dir = Path.Combine(root, "content", "clips");
        Directory.CreateDirectory(dir);
        AppPaths.ContentDir = Path.Combine(root, "content");
        var platform = Platforms.CreateWindow() as RaylibPlatform
            ?? throw new InvalidOperationException("no window could be opened: run with a display");
        platform.Init(new EngineOptions { Title = "clips" });
        if (!platform.IsOpen) return 1;
        long total = 0;
        foreach (var kind in kinds)
        {
            var frames = Film(kind, platform);
            if (frames == null) { Console.Error.WriteLine($"{kind}: the marble could not fire it"); continue; }
            string path = Path.Combine(dir, kind + ".clip");
            File.WriteAllBytes(path, VideoClipWriter.Write(frames, Width, Height, Fps));
            total += new FileInfo(path).Length;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1} frames, {2} KB", kind, frames.Count, new FileInfo(path).Length / 1024));
        }
        platform.Shutdown();
        Console.WriteLine($"{kinds.Length} clips, {total / 1024} KB in {dir}");
        return 0;
    }

    /// <summary>The kinds with an effect in a race (the others have no clip and their popup shows the icon).</summary>
    static bool Films(PowerupType kind) => PowerUpsManager.GetPowerupAvailableLevel(kind) < 37 || kind == PowerupType.SHIELD;

    static List<Color32[]> Film(PowerupType kind, RaylibPlatform platform)
    {
        var race = new HeadlessRace(Marbles, MasterLine, platform, Seed, Path.Combine(Path.GetTempPath(), "rolvex-clips"), null);
        // only the filmed marble fires anything on purpose: the others' loadouts are emptied
        foreach (var b in race.State.balls) Array.Fill(b.aiLoadout.slots, PowerupType.INVALID);
        var subject = race.State.balls.First(b => b != race.State.selectedBall);
        race.Start();
        race.Camera.Enabled = false;
        race.Camera.AddComponent<ChaseCamera>().target = subject;
        int step = 60 / Fps, fired = -1;
        float fireAt = FireEarlier.GetValueOrDefault(kind, FireAt);
        var kept = new List<Color32[]>();
        for (int frame = 0; frame < (fireAt + GiveUpAfter) * 60 + After * step; frame++)
        {
            race.Step();
            if (fired < 0 && frame >= fireAt * 60 && Fire(subject, kind)) fired = kept.Count;
            if (fired < 0 && frame > (fireAt + GiveUpAfter) * 60) return null;
            if (frame % step != 0 || frame < (fireAt - 1f) * 60) continue;
            kept.Add(platform.CaptureFrame(Width, Height));
            if (fired >= 0 && kept.Count - fired >= After) break;
        }
        if (fired < 0) return null;
        int first = Math.Max(0, fired - Before);
        return kept.GetRange(first, kept.Count - first);
    }

    /// <summary>The power-up as a computer marble fires it; false when it refused (cooling down, in the air…).</summary>
    static bool Fire(Ball b, PowerupType kind)
    {
        if (!b.visible || !b.racing) return false;
        switch (kind)
        {
            case PowerupType.SPEED: return b.powerups.Speed();
            case PowerupType.SHRINK: return b.powerups.Shrink();
            case PowerupType.JUMP: return b.powerups.Jump();
            case PowerupType.GHOST: return !b.powerups.ActivateGhost();
            default: b.powerups.triggerFromSimulationControl((byte)kind); return true;
        }
    }

    /// <summary>Every sixth frame of each clip side by side, read back through the clip reader.</summary>
    static int Sheets(string root, string outDir)
    {
        Directory.CreateDirectory(outDir);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "content", "clips"), "*.clip").Order(StringComparer.Ordinal))
        {
            var clip = VideoClip.Read(File.ReadAllBytes(file), file, out string error);
            if (clip == null) { Console.Error.WriteLine($"{file}: {error}"); return 1; }
            var shown = clip.DecodeAll().Where((_, i) => i % 6 == 0).ToList();
            var sheet = new Color32[clip.Width * shown.Count * clip.Height];
            for (int f = 0; f < shown.Count; f++)
                for (int y = 0; y < clip.Height; y++)
                    Array.Copy(shown[f], y * clip.Width, sheet, y * clip.Width * shown.Count + f * clip.Width, clip.Width);
            File.WriteAllBytes(Path.Combine(outDir, Path.GetFileNameWithoutExtension(file) + ".png"), PngEncoder.Encode(clip.Width * shown.Count, clip.Height, sheet));
        }
        return 0;
    }

    static string FindRepository()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Rolvex.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("run inside the repository or pass its path");
    }
}

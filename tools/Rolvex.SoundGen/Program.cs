using Rolvex.Fx;

namespace Rolvex.SoundGen;

/// <summary>
/// Writes content/sounds: one mono 22,050 Hz WAV per clip of the sound manager, synthesised from the clip's
/// name (each name seeds its own noise, so runs repeat). Run from anywhere in the repository:
/// dotnet run --project tools/Rolvex.SoundGen
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string root = args.Length > 0 ? args[0] : FindRepository();
        string dir = Path.Combine(root, "content", "sounds");
        if (Directory.Exists(dir))
            foreach (var f in Directory.EnumerateFiles(dir, "*.wav")) File.Delete(f);
        Directory.CreateDirectory(dir);
        long total = 0;
        int count = 0;
        foreach (var id in Enum.GetValues<SoundManagerX.SoundClipId>())
        {
            if (SoundManagerX.ListHeads.Contains(id)) continue;
            string name = SoundManagerX.EventName(id);
            var samples = Recipes.Make(name);
            string path = Path.Combine(dir, name + ".wav");
            File.WriteAllBytes(path, Wav.Encode(samples, Synth.Rate));
            total += new FileInfo(path).Length;
            count++;
        }
        Console.WriteLine($"{count} clips, {total / 1024} KB in {dir}");
        return 0;
    }

    static string FindRepository()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Rolvex.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("run inside the repository or pass its path");
    }
}

using System.Globalization;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>Names shown for the computer marbles, made up per marble identifier from the shipped name lists.</summary>
public static class Names
{
    public const string FIRST_NAMES_PATH = "names/first_names";
    public const string SURNAMES_PATH = "names/uk_surnames";
    const string PLACEHOLDER_FIRST_NAME = "Alex";
    const string PLACEHOLDER_SURNAME = "Smith";

    /// <summary>Identifier → name in the tutorial and offline ("CPU {0}"), filled by the race-scene controller.</summary>
    public static Dictionary<int, string> CPUNames = new();
    /// <summary>Identifier → name of the bidders' marbles in a massive race.</summary>
    public static Dictionary<int, string> MassiveNames = new();

    static List<string> _opponents;
    static int _level;

    public static List<string> FirstNames = new() { PLACEHOLDER_FIRST_NAME };
    public static List<string> UKSurnames = new() { PLACEHOLDER_SURNAME };

    /// <summary>The opponent names indexed by marble identifier, made on first use.</summary>
    public static List<string> Opponents
    {
        get
        {
            if (_opponents == null) GenerateNewNames();
            return _opponents;
        }
        set => _opponents = value;
    }

    public static int Level => _level;

    public static void SetOpponentsNameForLevel(int level)
    {
        _level = level;
        GenerateNewNames();
    }

    /// <summary>256 names, one per identifier: by identifier mod 4 a guest, a first name, a CPU number, a guest.</summary>
    public static void GenerateNewNames()
    {
        if (FirstNames.Count <= 1 || UKSurnames.Count <= 1) LoadNameLists();
        var list = new List<string>(256);
        for (int p = 0; p < 256; p++)
        {
            switch (p % 4)
            {
                case 1:
                    list.Add(FirstNames[Rng.Range(10000, 99999) % FirstNames.Count] ?? "");
                    break;
                case 2:
                    list.Add(string.Format(CultureInfo.InvariantCulture, "CPU-{0}", Rng.Range(1, 99999)));
                    break;
                default:
                    list.Add(string.Format(CultureInfo.InvariantCulture, "Guest-{0}", Rng.Range(10000, 99999)));
                    break;
            }
        }
        _opponents = list;
    }

    /// <summary>Appends the shipped lists once; a list already loaded is left as it is.</summary>
    public static void LoadNameLists()
    {
        if (FirstNames.Count <= 1)
        {
            var lines = ReadLines(FIRST_NAMES_PATH);
            if (lines != null) FirstNames.AddRange(lines);
            else Log.Error("Unable to load first names list.");
        }
        if (UKSurnames.Count <= 1)
        {
            var lines = ReadLines(SURNAMES_PATH);
            if (lines != null) UKSurnames.AddRange(lines);
            else Log.Error("Unable to load surnames list.");
        }
    }

    static Names() => EngineLoop.Resetting += Reset;

    /// <summary>Back to the state at process start (tests).</summary>
    public static void Reset()
    {
        CPUNames = new();
        MassiveNames = new();
        _opponents = null;
        _level = 0;
        FirstNames = new() { PLACEHOLDER_FIRST_NAME };
        UKSurnames = new() { PLACEHOLDER_SURNAME };
    }

    static List<string> ReadLines(string resourcePath)
    {
        if (!Content.Exists(resourcePath)) return null;
        string text = Content.LoadText(resourcePath);
        if (text == null) return null;
        var lines = new List<string>(text.Split('\n'));
        if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        for (int i = 0; i < lines.Count; i++) lines[i] = lines[i].TrimEnd('\r');
        return lines;
    }
}

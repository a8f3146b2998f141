using System.Globalization;

namespace Rolvex.Race;

/// <summary>
/// The command line of an authoring mode: the mode's option, its output path, then options, each a flag or a
/// name and a value. A bad argument throws <see cref="ArgumentException"/> with a clear message.
/// </summary>
public sealed class AuthoringArguments
{
    /// <summary>The output path given right after the mode's option.</summary>
    public readonly string output;
    readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _numbers = new(StringComparer.Ordinal);
    readonly HashSet<string> _flags = new(StringComparer.Ordinal);

    /// <param name="outputKind">what the output path is ("folder", "file"), for the message when it is missing</param>
    /// <param name="numbers">options whose value is a whole number, with the least value each takes</param>
    /// <param name="texts">options with a text value</param>
    /// <param name="flags">options without a value</param>
    public AuthoringArguments(IReadOnlyList<string> args, string option, string outputKind,
        IReadOnlyDictionary<string, int> numbers, IReadOnlyCollection<string> texts, IReadOnlyCollection<string> flags = null)
    {
        if (args.Count < 2 || args[0] != option || args[1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{option} needs the output {outputKind} first");
        output = args[1];
        for (int i = 2; i < args.Count; i++)
        {
            string a = args[i];
            if (flags != null && flags.Contains(a)) { _flags.Add(a); continue; }
            bool isNumber = numbers.TryGetValue(a, out int min);
            if (!isNumber && !texts.Contains(a)) throw new ArgumentException($"unknown option '{a}'");
            if (i + 1 >= args.Count) throw new ArgumentException($"option {a} needs a value");
            string v = args[++i];
            if (!isNumber) { _texts[a] = v; continue; }
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                throw new ArgumentException($"option {a} needs a whole number of at least {min}, not '{v}'");
            _numbers[a] = n;
        }
    }

    public int? Number(string name) => _numbers.TryGetValue(name, out int n) ? n : null;
    public string Text(string name) => _texts.GetValueOrDefault(name);
    public bool Flag(string name) => _flags.Contains(name);
}

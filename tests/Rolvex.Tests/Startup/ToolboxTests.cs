/*
 * Pins the exact results of GameUtils helpers for times, number texts, digests, reply parsing,
 * colours, value texts, object lookup and text files. Most tests are plain calls compared with
 * literal results. The lookup and text file tests first open a GameFixture, and the file test also
 * swaps the static content folder and puts it back.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Startup;

public class ToolboxTests
{
    /// <summary>
    /// 90061 is 86400 + 3600 + 60 + 1. With letters the day stands apart; without them it folds
    /// into the hours, 24 + 1 = 25. A fraction is cut, not rounded (59.9 gives 59), and a zero hour
    /// is still written while a zero day is not.
    /// </summary>
    [Theory]
    [InlineData(90061, true, "1D 1H 1M 1S")]
    [InlineData(90061, false, "25°1'1\"")]
    [InlineData(59.9, true, "0H 0M 59S")]
    [InlineData(3600, false, "1°0'0\"")]
    public void SecondsToTime(double seconds, bool letters, string expected) =>
        Assert.Equal(expected, GameUtils.secondsToTime(seconds, letters));

    /// <summary>
    /// Despite the name, the rounding is to five decimals: 0.000025 is 2.5 steps of 0.00001 and
    /// goes to the even 2, 0.000035 is 3.5 steps and goes to 4. Comparing at six decimals still
    /// tells neighbouring steps apart.
    /// </summary>
    [Theory]
    [InlineData(1.234567f, 1.23457f)]
    [InlineData(0.000025f, 0.00002f)]
    [InlineData(0.000035f, 0.00004f)]
    public void RoundToCentisecondsRoundsHalvesToEven(float v, float expected) =>
        Assert.Equal(expected, GameUtils.roundToCentiseconds(v), 6);

    [Fact]
    public void NumberTexts()
    {
        // Whole seconds and hundredths, the rest cut: rounding 0.349 would give 35.
        Assert.Equal((12, 34), GameUtils.splitTime(12.349f));
        // Sizes step by 1024, so 1023 stays in bytes and 1536 is 1.50KB. Without decimals the
        // thousands form rounds, .891 lifting 567 to 568.
        Assert.Equal(new[] { "12.3", "0.3", "0.0", "07", "10", "1.50KB", "1023B", "2.00MB", "1,234,567.89", "1,234,568", "3.14" },
            new[]
            {
                GameUtils.toSecs(12.34f), GameUtils.toSecs(0.26f), GameUtils.toSecs(0f), GameUtils.IntTo2Digits(7), GameUtils.IntTo2Digits(10),
                GameUtils.memoryFormat(1536), GameUtils.memoryFormat(1023), GameUtils.memoryFormat(2 * 1024 * 1024),
                GameUtils.formatThousands(1234567.891, true), GameUtils.formatThousands(1234567.891, false), GameUtils.twoDecimals(3.14159f),
            });
        // The inner space makes the text no number, so the caller's fallback comes back.
        Assert.Equal((42, -1), (GameUtils.ParseInt("42", -1), GameUtils.ParseInt("4 2", -1)));
    }

    [Fact]
    public void UnixTimeStampsRoundTripInUtc()
    {
        // The .7 shows that the way back yields whole seconds without rounding up. The local copy
        // of the date must give the same stamp, so the conversion has to heed the date's kind.
        var date = GameUtils.UnixTimeStampToDateTime(1_700_000_000.7);
        Assert.Equal(DateTimeKind.Utc, date.Kind);
        Assert.Equal(1_700_000_000, GameUtils.DateTimeToUnixTimeStamp(date));
        Assert.Equal(1_700_000_000, GameUtils.DateTimeToUnixTimeStamp(date.ToLocalTime()));
    }

    [Fact]
    public void Digests()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", GameUtils.GetMD5Hash("abc"));
        // Text is hashed as ASCII, where é becomes a question mark; changing the encoding would
        // change such digests.
        Assert.Equal(GameUtils.GetMD5Hash("a?c"), GameUtils.GetMD5Hash("aéc"));
        // The two extra arguments are put before and after the text prior to hashing.
        Assert.Equal(GameUtils.GetMD5Hash("k1abck2"), GameUtils.GetMD5Hash("abc", "k1", "k2"));
    }

    [Fact]
    public void RepliesSplitIntoNamesOfAnyCaseWithRawValues()
    {
        var r = GameUtils.parseKeyValueURL("x?e=&uid=7&flag&a=b=c&name=J%20D+x");
        Assert.Equal(("", "7", "7", "", "", "J%20D+x"), (r["e"], r["uid"], r["UID"], r["flag"], r["a"], r["name"]));
        // a name met again in another case is the same name: its values read back joined
        var twoCases = GameUtils.parseKeyValueURL("a=1&A=2");
        Assert.Equal(("1,2", "1,2"), (twoCases["a"], twoCases["A"]));
        Assert.Single(twoCases.AllKeys);
        // Only percent escapes are decoded; a plus stays a plus, unlike in form decoding.
        Assert.Equal("J D+x", GameUtils.PercentDecode(r["name"]));
    }

    [Fact]
    public void EscapesAndAccounts()
    {
        // An escape whose four characters are not hex digits is left as it stands.
        Assert.Equal("café \\uZZZZ", GameUtils.decodeEncodedNonAsciiCharacters("caf\\u00e9 \\uZZZZ"));
        Assert.Equal(new[] { true, false, false, false }, new[] { "1234", "0", "-5", "12a" }.Select(GameUtils.isFacebookAccount));
    }

    [Fact]
    public void Colours()
    {
        // The bytes run red, green, blue, alpha, so the last one, 0x80 = 128, is the opacity.
        Assert.Equal(new ColorF(1, 0, 0, 128f / 255f), GameUtils.HexToColor(0xFF000080));
        Assert.Equal(new ColorF(0.5f, 0.5f, 0.5f, 1f), GameUtils.LerpColor(ColorF.Black, ColorF.White, 0.5f));
        // A position beyond 1 is clamped, so 3 gives the end colour and does not overshoot.
        Assert.Equal(ColorF.White, GameUtils.LerpColor(ColorF.Black, ColorF.White, 3f));
        Assert.Equal(new[] { "<color=gray>BOT[0]</color>:", "<color=black>BOT[9]</color>:" },
            new[] { GameUtils.getDebugBotColour(0), GameUtils.getDebugBotColour(9) });
    }

    /// <summary>
    /// The order matters: values are written and read by number, C as 2 and 1 as B.
    /// </summary>
    enum Kind { A, B, C }

    [Fact]
    public void ValueTextsRoundTripAndFailuresLeaveTheValue()
    {
        var lines = new List<string>();
        GameUtils.addToTextLines(lines, "kind", Kind.C);
        GameUtils.addToTextLines(lines, "pos", new Vector3(1.5f, -2, 0));
        GameUtils.addToTextLines(lines, "ids", new List<int> { 3, 4 });
        Assert.Equal(new[] { "kind=2", "pos=1.5|-2|0", "ids=3,4" }, lines);

        Kind kind = Kind.A;
        Assert.True(GameUtils.loadGenericFromString(ref kind, "1"));
        Vector3 pos = Vector3.One;
        // A vector needs three parts, and this text has two.
        Assert.False(GameUtils.loadGenericFromString(ref pos, "1|2"));
        Assert.True(GameUtils.loadValueFromString(ref pos, "4|5|6", Vector3.Zero));
        Assert.Equal((Kind.B, new Vector3(4, 5, 6)), (kind, pos));

        var ids = new List<int>();
        // Reading stops at the first bad item: 1 is already in the list, x fails, and 3 is not
        // reached.
        Assert.False(GameUtils.loadListFromString(ids, "1,x,3", typeof(int)));
        Assert.Equal(new[] { 1 }, ids);
        float f = 2f;
        // With no text to read the call reports failure, yet the default 9 replaces the 2 held
        // before.
        Assert.False(GameUtils.loadValueFromString(ref f, null, 9f));
        Assert.Equal(9f, f);
    }

    [Fact]
    public void FindLooksAtDirectChildrenFirst()
    {
        using var game = new GameFixture();
        var root = new GameObject("root");
        var a = new GameObject("a", root.Transform);
        // The deeper x is made before the direct one, so a search that went down into a first
        // would return the wrong object.
        var deep = new GameObject("x", a.Transform);
        var direct = new GameObject("x", root.Transform);
        Assert.Same(direct, GameUtils.find(root, "x", false));
        Assert.Same(deep, GameUtils.find(a, "x", false));
        Assert.Null(GameUtils.find(root, "none", true));
    }

    [Fact]
    public void TextFilesRoundTripAndMissingOnesReadAsNone()
    {
        using var game = new GameFixture();
        string path = Path.Combine(game.DataDir, "lines.txt");
        Assert.True(GameUtils.SaveTextFile(path, new[] { "a", "é" }, false));
        // The last argument is the append flag: false starts the file, true adds to it.
        Assert.True(GameUtils.SaveTextFile(path, new[] { "b" }, true));
        Assert.Equal(new[] { "a", "é", "b" }, GameUtils.LoadTextFile(path, false));
        // The first byte being the letter itself shows that no byte order mark is written.
        Assert.Equal((byte)'a', File.ReadAllBytes(path)[0]);
        Assert.True(GameUtils.RemoveTextFile(path));
        Assert.Null(GameUtils.LoadTextFile(path, false));
        Assert.False(GameUtils.RemoveTextFile(path));

        string previous = AppPaths.ContentDir;
        try
        {
            // The folder is static and would leak into other tests, hence the restore in the
            // finally block.
            AppPaths.ContentDir = Path.Combine(game.DataDir, "content");
            Directory.CreateDirectory(Path.Combine(AppPaths.ContentDir, "names"));
            File.WriteAllText(Path.Combine(AppPaths.ContentDir, "names", "first.txt"), "Ann\r\nBo\n");
            // Content is named without its ending, both line ends split, and the final one adds no
            // blank line.
            Assert.Equal(new[] { "Ann", "Bo" }, GameUtils.LoadTextFile("names/first", true));
            // Counted beforehand, so that only an error logged by the missing file would fail the
            // test.
            int errors = game.Lines.Count(l => l.StartsWith("ERROR"));
            Assert.Null(GameUtils.LoadTextFile("names/none", true));
            Assert.Equal(errors, game.Lines.Count(l => l.StartsWith("ERROR")));
        }
        finally { AppPaths.ContentDir = previous; }
    }
}

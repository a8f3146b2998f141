/*
 * Checks that Prefs keeps typed values in a JSON file with int, float and string sections, and
 * that damage to the file costs as little as possible. The usual path is to write the file,
 * through Prefs.Save or directly, then call engine.Restart so that the values come from disk and
 * not from memory, and then read them back. Bad content is dropped with a logged error, while the
 * file as found is kept beside it as a backup. Two static hooks on Prefs, BeforeRename and
 * ReadFile, let tests fail a save or a read at a chosen point, and Dispose resets them.
 */
using System.Text;
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests;

public sealed class PrefsTests : IDisposable
{
    readonly HeadlessEngine engine = new();

    public void Dispose()
    {
        // The hooks are static and outlive this instance; left in place they would make saves or
        // reads fail in later tests.
        Prefs.BeforeRename = null;
        Prefs.ReadFile = File.ReadAllBytes;
        engine.Dispose();
    }

    [Fact]
    public void Missing_keys_read_as_the_given_default_and_types_do_not_mix()
    {
        Assert.Equal(7, Prefs.GetInt("none", 7));
        Assert.Equal(1.5f, Prefs.GetFloat("none", 1.5f));
        Assert.Equal("dflt", Prefs.GetString("none", "dflt"));
        Assert.False(Prefs.HasKey("none"));

        // A stored zero is a value, not an absence: the key exists and the default 5 is not used.
        // Asked for as another type it is not converted, so the float read gives its own default.
        Prefs.SetInt("zero", 0);
        Assert.True(Prefs.HasKey("zero"));
        Assert.Equal(0, Prefs.GetInt("zero", 5));
        Assert.Equal(2f, Prefs.GetFloat("zero", 2f));
        Assert.Equal("x", Prefs.GetString("zero", "x"));

        // A key holds one value at a time: storing text replaces the integer, and the integer read
        // falls back to its default.
        Prefs.SetString("zero", "now text");
        Assert.Equal(5, Prefs.GetInt("zero", 5));
        Assert.Equal("now text", Prefs.GetString("zero"));

        Prefs.DeleteKey("zero");
        Assert.False(Prefs.HasKey("zero"));
        Prefs.SetFloat("f", 1f);
        Prefs.SetInt("i", 1);
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("f") || Prefs.HasKey("i"));
    }

    [Fact]
    public void Saved_values_survive_a_restart_and_unsaved_ones_do_not()
    {
        Prefs.SetInt("int", int.MinValue);
        Prefs.SetFloat("float", 0.1f);
        // JSON has no number for NaN or the infinities, so these two check that the file format
        // carries them some other way.
        Prefs.SetFloat("nan", float.NaN);
        Prefs.SetFloat("inf", float.NegativeInfinity);
        Prefs.SetString("text", "quote \" newline \n unicode é ✓");
        Prefs.SetString("empty", "");
        Prefs.Save();
        // Set after the save on purpose: the restart must drop it, which shows that restarting
        // does not itself save.
        Prefs.SetInt("unsaved", 1);

        engine.Restart();

        Assert.Equal(int.MinValue, Prefs.GetInt("int"));
        Assert.Equal(0.1f, Prefs.GetFloat("float"));
        Assert.True(float.IsNaN(Prefs.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, Prefs.GetFloat("inf"));
        Assert.Equal("quote \" newline \n unicode é ✓", Prefs.GetString("text"));
        Assert.True(Prefs.HasKey("empty"));
        Assert.False(Prefs.HasKey("unsaved"));
    }

    [Fact]
    public void Values_reach_a_second_process_and_come_back()
    {
        Prefs.SetString("from-parent", "hello");
        // The child is a separate process and sees only what is on disk, so the value has to be
        // saved before it starts.
        Prefs.Save();

        var (exitCode, output, errors) = ChildProcess.Run("prefs-echo", engine.DataDir);

        Assert.True(exitCode == 0, errors);
        Assert.Equal("hello", output);
        // This process still holds the values it had before the child wrote the file; the restart
        // makes it read the child's "hello!".
        engine.Restart();
        Assert.Equal("hello!", Prefs.GetString("from-child"));
    }

    [Fact]
    public void Changes_are_saved_when_the_application_quits()
    {
        var options = new EngineOptions { Headless = true, DataDir = engine.DataDir, Frames = 2 };
        // Nothing here calls Prefs.Save, so the 3 can reach the file only through the run's own
        // ending.
        EngineLoop.Run(options, new HeadlessPlatform(), () => Prefs.SetInt("at-quit", 3));
        engine.Restart();
        Assert.Equal(3, Prefs.GetInt("at-quit"));
    }

    [Fact]
    [ExpectsLoggedError("Preferences couldn't be saved", "the interrupted save is the case")]
    public void A_save_interrupted_before_the_rename_leaves_the_previous_file_intact()
    {
        Prefs.SetString("k", "old");
        Prefs.Save();
        byte[] before = File.ReadAllBytes(Prefs.FilePath);

        Prefs.SetString("k", "new");
        // A save writes a .tmp file and then renames it over the real one. The hook throws between
        // the two steps, and Save must log the exception and not pass it on.
        Prefs.BeforeRename = () => throw new IOException("simulated crash");
        Prefs.Save();

        Assert.Equal(before, File.ReadAllBytes(Prefs.FilePath));
        // The half-finished save cleans up after itself, so no stray file is left in the data
        // directory.
        Assert.False(File.Exists(Prefs.FilePath + ".tmp"));
        Assert.True(engine.Logged(LogLevel.Error, "simulated crash"));
        engine.Restart();
        Assert.Equal("old", Prefs.GetString("k"));

        // With the hook gone the same key saves normally, so a failed save does not block later
        // ones.
        Prefs.BeforeRename = null;
        Prefs.SetString("k", "newer");
        Prefs.Save();
        engine.Restart();
        Assert.Equal("newer", Prefs.GetString("k"));
    }

    /// <summary>
    /// The file system promises no order, so the names are sorted.
    /// </summary>
    static string[] Backups(string dir) => Directory.GetFiles(dir, Prefs.FileName + ".bad-*").Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("{\"int\": {\"a\": 1}")]
    [ExpectsLoggedError("Preferences file", "the corrupt file is the case")]
    public void A_file_that_is_not_a_json_object_is_logged_kept_aside_and_read_as_empty(string corrupt)
    {
        File.WriteAllText(Prefs.FilePath, corrupt);
        engine.Restart();

        // In the case that lacks only its last brace, "a" is readable up to the break, yet it must
        // not be taken over: a file that does not parse counts as a whole.
        Assert.Equal(4, Prefs.GetInt("a", 4));
        Assert.False(Prefs.HasKey("a"));
        Assert.True(engine.Logged(LogLevel.Error, "corrupt"));
        // Exactly one backup, holding the corrupt text unchanged.
        Assert.Equal(corrupt, File.ReadAllText(Assert.Single(Backups(engine.DataDir))));

        Prefs.SetInt("a", 9);
        Prefs.Save();
        engine.Restart();
        Assert.Equal(9, Prefs.GetInt("a"));
    }

    [Fact]
    [ExpectsLoggedError("Preferences file", "the corrupt files are the case")]
    public void A_second_corruption_keeps_the_first_backup()
    {
        File.WriteAllText(Prefs.FilePath, "first");
        engine.Restart();
        // Answering this needs the first file loaded, so its backup exists before the second text
        // overwrites it.
        Assert.False(Prefs.HasKey("x"));
        File.WriteAllText(Prefs.FilePath, "second");
        engine.Restart();
        Assert.False(Prefs.HasKey("x"));

        // Sorted by content, so the check does not depend on how the backups are numbered or
        // named.
        Assert.Equal(new[] { "first", "second" }, Backups(engine.DataDir).Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    // each bad value sits next to good ones of every section; only the bad key is dropped, and it is named in the log
    [Theory]
    [InlineData("int", "3000000000", "a 32-bit integer")]
    [InlineData("int", "-2147483649", "a 32-bit integer")]
    [InlineData("int", "1.5", "a 32-bit integer")]
    [InlineData("int", "\"12\"", "a 32-bit integer")]
    [InlineData("int", "null", "a 32-bit integer")]
    [InlineData("int", "true", "a 32-bit integer")]
    [InlineData("float", "1e39", "a 32-bit float")]
    [InlineData("float", "\"fast\"", "a 32-bit float")]
    [InlineData("float", "null", "a 32-bit float")]
    [InlineData("float", "[1]", "a 32-bit float")]
    [InlineData("string", "null", "text")]
    [InlineData("string", "7", "text")]
    [InlineData("string", "{\"a\": 1}", "text")]
    [ExpectsLoggedError("Preferences", "the bad value is the case: it is dropped and the file kept aside, with a line each")]
    public void One_bad_value_drops_only_its_key(string section, string bad, string expected)
    {
        // Puts the bad value after the good one in the section under test only; int with 1.5 gives
        // "COINS": 120, "BAD": 1.5. The value goes in as raw JSON, so a quoted "12" is text and
        // not a number. The range cases lie just outside: -2147483649 is one below the smallest
        // int, and 1e39 is above the largest float, about 3.4e38.
        string Entry(string s, string key, string value) => s == section ? $"\"{key}\": {value}, \"BAD\": {bad}" : $"\"{key}\": {value}";
        string json = $"{{\"int\": {{{Entry("int", "COINS", "120")}}}, \"float\": {{{Entry("float", "vol", "0.5")}}}, " +
                      $"\"string\": {{{Entry("string", "levels", "\"1,2,3\"")}}}}}";
        File.WriteAllText(Prefs.FilePath, json);
        engine.Restart();

        Assert.Equal((120, 0.5f, "1,2,3"), (Prefs.GetInt("COINS"), Prefs.GetFloat("vol"), Prefs.GetString("levels")));
        Assert.False(Prefs.HasKey("BAD"));
        Assert.True(engine.Logged(LogLevel.Error, $"'{section}/BAD'"));
        Assert.True(engine.Logged(LogLevel.Error, $"is not {expected}"));
        // The backup is the whole file, so the dropped value can still be recovered from it.
        Assert.Equal(json, File.ReadAllText(Assert.Single(Backups(engine.DataDir))));
    }

    // an escape that is no character (a lone UTF-16 half) leaves valid JSON but no text: only what holds it is dropped
    [Theory]
    [InlineData("\"string\": {\"BAD\": \"x\\ud800y\"", "'string/BAD'", "is not text: an escape in it is no character")]
    [InlineData("\"string\": {\"BAD\": \"\\udc00\"", "'string/BAD'", "is not text: an escape")]
    [InlineData("\"float\": {\"BAD\": \"N\\udfffaN\"", "'float/BAD'", "is not a 32-bit float")]
    [InlineData("\"int\": {\"B\\ud800D\": 7", "'int/\"B\\ud800D\"'", "the name is not text")]
    [InlineData("\"in\\udbfft\": {\"BAD\": 7", "'\"in\\udbfft\"'", "the section's name is not text")]
    [ExpectsLoggedError("Preferences", "the text that does not decode is the case: it is dropped and the file kept aside, with a line each")]
    public void A_text_that_does_not_decode_drops_only_what_holds_it(string badSection, string named, string reason)
    {
        // The bad section comes without its closing brace, which is added here. It usually repeats
        // the name of a good section, so the file has, say, "int" twice, and the good values of
        // both must be kept. The valid escape in nick shows that escapes as such still decode.
        string json = $"{{\"int\": {{\"COINS\": 120}}, {badSection}}}, \"float\": {{\"vol\": 0.5}}, " +
                      "\"string\": {\"CURRENCY_HASH\": \"9f2c\", \"nick\": \"Zo\\u00eb\"}}";
        File.WriteAllText(Prefs.FilePath, json);
        engine.Restart();

        var expected = (120, 0.5f, "9f2c", "Zoë");
        Assert.Equal(expected, (Prefs.GetInt("COINS"), Prefs.GetFloat("vol"), Prefs.GetString("CURRENCY_HASH"), Prefs.GetString("nick")));
        // When the section's name is what fails to decode, its well-formed 7 goes with it, as
        // there is no type to file it under.
        Assert.False(Prefs.HasKey("BAD"));
        // A name that is not text is logged in its raw JSON form, quotes and escape included.
        Assert.True(engine.Logged(LogLevel.Error, named), named);
        Assert.True(engine.Logged(LogLevel.Error, reason), reason);
        Assert.Equal(json, File.ReadAllText(Assert.Single(Backups(engine.DataDir))));

        // the next save writes what was kept, and it reads back whole
        Prefs.SetInt("LEVEL", 3);
        Prefs.Save();
        engine.Restart();
        Assert.Equal(expected, (Prefs.GetInt("COINS"), Prefs.GetFloat("vol"), Prefs.GetString("CURRENCY_HASH"), Prefs.GetString("nick")));
        Assert.Equal(3, Prefs.GetInt("LEVEL"));
    }

    // seeded: one undecodable escape in any text of a player's file costs that value alone (a whole section when it is
    // the section's name); every other value survives, the file is kept aside first, and the next save keeps them
    [Fact]
    [ExpectsLoggedError("Preferences", "each mutation's text is dropped and the file kept aside, with a line each")]
    public void Seeded_texts_that_do_not_decode_cost_only_their_own_value()
    {
        var sections = new Dictionary<string, Dictionary<string, object>>
        {
            ["int"] = new() { ["COINS"] = 1250, ["DIAMONDS"] = 40, ["ENERGY"] = 5 },
            ["float"] = new() { ["vol"] = 0.5f, ["n"] = float.NaN },
            ["string"] = new() { ["CURRENCY_HASH"] = "0d9b4c8e1f", ["LAST_SAVE_TIMESTAMP"] = "2025010112000000", ["playerNickname"] = "Zoë \"Z\"" },
        };
        // Prefs keys share one space across the types, and this would throw if two sections used
        // the same key. Serialize gets the flat map and sorts the values into sections by their
        // type.
        var all = sections.Values.SelectMany(d => d).ToDictionary(kv => kv.Key, kv => kv.Value);
        byte[] good = PrefsFile.Serialize(all);
        int dropped = 0;
        foreach (var bytes in Mutations.WithUndecodableText(good, 300, seed: 31))
        {
            // Backups of the previous round would break the check for a single one below.
            foreach (var f in Backups(engine.DataDir)) File.Delete(f);
            File.WriteAllBytes(Prefs.FilePath, bytes);
            engine.Restart();

            // Compares boxed values, so the type must match too, and NaN equals NaN here.
            var lost = all.Keys.Where(k => !Equals(Read(k), all[k])).ToList();
            // A lost value must be absent, not read as something else.
            Assert.All(lost, k => Assert.False(Prefs.HasKey(k), $"{k} was read as {Read(k)} from {Encoding.UTF8.GetString(bytes)}"));
            // Either one key is lost, or precisely the keys of one section, such as COINS,
            // DIAMONDS and ENERGY when the name "int" is hit.
            bool one = lost.Count == 1 || sections.Values.Any(d => d.Keys.Order().SequenceEqual(lost.Order()));
            // Arrays compare by reference here: only the very array passed in counts as undamaged,
            // and it must lose nothing.
            Assert.True(bytes == good ? lost.Count == 0 : one, $"{Encoding.UTF8.GetString(bytes)} lost {string.Join(", ", lost)}");
            if (lost.Count == 0) continue;
            dropped++;
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Backups(engine.DataDir))));

            // Saved without any change in between, so the file must be rebuilt from the values
            // that survived the load.
            Prefs.Save();
            engine.Restart();
            Assert.All(all.Keys.Except(lost), k => Assert.Equal(all[k], Read(k)));
        }
        // Guards the loop itself: if the mutations did no damage, the checks above would pass
        // without testing anything.
        Assert.Equal(300, dropped);

        // Finds a key's value without knowing its type, by asking for text, then an integer, then
        // a float. int.MinValue stands for "not an integer", so the test data must not contain it.
        static object Read(string key)
        {
            if (!Prefs.HasKey(key)) return null;
            if (Prefs.GetString(key, null) is { } text) return text;
            int n = Prefs.GetInt(key, int.MinValue);
            // Without the cast to object the integer would be widened to float, and 1250f does not
            // equal a boxed 1250.
            return n != int.MinValue ? (object)n : Prefs.GetFloat(key);
        }
    }

    [Fact]
    [ExpectsLoggedError("Preferences", "the bad sections are the case")]
    public void An_unknown_or_malformed_section_is_dropped_and_the_rest_kept()
    {
        // The unknown section also has an "a", with 1; reading 2 shows that it does not leak into
        // the known ones. The float section is a number where an object is needed.
        File.WriteAllText(Prefs.FilePath, "{\"colour\": {\"a\": 1}, \"float\": 3, \"int\": {\"a\": 2}}");
        engine.Restart();
        Assert.Equal(2, Prefs.GetInt("a"));
        Assert.True(engine.Logged(LogLevel.Error, "'colour'"));
        Assert.True(engine.Logged(LogLevel.Error, "'float'"));
    }

    [Fact]
    public void A_byte_order_mark_is_read_as_the_json_it_starts()
    {
        File.WriteAllBytes(Prefs.FilePath, [0xEF, 0xBB, 0xBF, .. "{\"int\": {\"COINS\": 42}}"u8]);
        engine.Restart();
        Assert.Equal(42, Prefs.GetInt("COINS"));
        // The mark is not damage, so no backup is made.
        Assert.Empty(Backups(engine.DataDir));
    }

    [Fact]
    [ExpectsLoggedError("Preferences file", "the unreadable file is the case")]
    public void An_unreadable_file_is_moved_aside_whole_and_never_saved_over()
    {
        byte[] original = "{\"int\": {\"COINS\": 5000}}"u8.ToArray();
        File.WriteAllBytes(Prefs.FilePath, original);
        // the tests may run as root, whom permissions do not stop: the read fails as it does for a file without them
        Prefs.ReadFile = p => throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
        engine.Restart();
        // This read has to come while the hook still refuses, so that the load meets the failure.
        Assert.False(Prefs.HasKey("COINS"));
        Prefs.ReadFile = File.ReadAllBytes;

        Assert.True(engine.Logged(LogLevel.Error, "cannot be read"));
        // The content could not be read, yet the backup has the same bytes, so the file itself
        // must have been moved.
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Backups(engine.DataDir))));
        Prefs.SetInt("COINS", 20);
        Prefs.Save();
        // The save made a new file and left the 5000 coins in the backup.
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Backups(engine.DataDir))));
    }

    // seeded mutations of a good file: every one reads as values or as a corrupt file, and nothing else escapes
    [Fact]
    public void Mutated_files_never_throw_anything_but_a_corrupt_file()
    {
        byte[] good = "\uFEFF{\"int\": {\"COINS\": 120, \"LEVEL\": -3}, \"float\": {\"v\": 0.5, \"n\": \"NaN\"}, \"string\": {\"s\": \"a,b\"}}"u8.ToArray();
        int read = 0;
        foreach (var bytes in Mutations.Of(good, 2999, seed: 1234))
        {
            // A new map for each mutation, so values from one cannot hide what another produced.
            var values = new Dictionary<string, object>();
            try { PrefsFile.Read(bytes, values); read++; }
            catch (Exception e) when (e is System.Text.Json.JsonException or FormatException) { }
            // Runs after a rejected file as well, so whatever was filled in before the exception
            // must also be of the three types.
            Assert.All(values.Values, v => Assert.True(v is int or float or string));
        }
        // At least one mutation must still read, or the loop would have exercised nothing but
        // rejection.
        Assert.InRange(read, 1, 2999);
    }

    [Fact]
    public void Each_data_directory_has_its_own_preferences()
    {
        Prefs.SetInt("here", 1);
        Prefs.Save();
        // The second engine becomes the one Prefs works on, with a directory of its own;
        // restarting the first switches back and reads its saved file.
        using var other = new HeadlessEngine();
        Assert.False(Prefs.HasKey("here"));
        engine.Restart();
        Assert.Equal(1, Prefs.GetInt("here"));
    }
}

/*
 * Covers where GameSettings takes the salt and the attribution token from, and how bad settings
 * stop the start. The tests write a settings file into the fixture's data folder or set the salt's
 * environment variable, then call GameSettings.Load or StaticSceneLoader.NewByte. Bad input must
 * end in a StartupError that says what is wrong without showing the salt. The last test feeds
 * mutated files through the same path to check that no other exception gets out.
 */
using System.Text;
using Rolvex.Core;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Startup;

public class SaltTests
{
    [Theory]
    [InlineData(null, null, "RolvexDevSalt-16")]
    [InlineData(null, "FileSalt-0123456", "FileSalt-0123456")]
    [InlineData("EnvSalt-01234567", "FileSalt-0123456", "EnvSalt-01234567")]
    public void SaltComesFromTheEnvironmentThenTheSettingsFile(string env, string file, string expected)
    {
        using var game = new GameFixture();
        // Environment variables belong to the whole process, so the old value is kept and put back
        // in the finally block, even when an assertion fails. Otherwise later tests would run with
        // this salt.
        string previous = Environment.GetEnvironmentVariable(GameSettings.SALT_VARIABLE);
        try
        {
            // Passing null removes the variable, so the rows without one really fall through to
            // the file or the built-in value.
            Environment.SetEnvironmentVariable(GameSettings.SALT_VARIABLE, env);
            if (file != null) File.WriteAllText(Path.Combine(game.DataDir, GameSettings.FILE_NAME), $"{{\"salt\":\"{file}\"}}");
            var first = StaticSceneLoader.NewByte();
            Assert.Equal(expected, Encoding.ASCII.GetString(first));
            // Every caller gets its own array, so one that overwrites its bytes cannot alter the
            // salt another caller receives.
            Assert.NotSame(first, StaticSceneLoader.NewByte());
            // The null check comes first because Contains throws on null.
            Assert.DoesNotContain(game.Lines, l => env != null && l.Contains(env));
        }
        finally { Environment.SetEnvironmentVariable(GameSettings.SALT_VARIABLE, previous); }
    }

    // a settings file or salt that is given but bad stops the start: another salt would void the stored currencies
    [Theory]
    [InlineData("{\"salt\": \"FileSalt-0123456\",}", null, "not valid JSON at line 1, position 29")]
    [InlineData("{\n  \"salt\": \"FileSalt-0123456\"\n  \"attribution_token\": \"abc\"}", null, "at line 3, position 3")]
    [InlineData("{\"salt\": \"FileSalt-0123456\" FileSalt}", null, "not valid JSON at line 1, position 29")]
    [InlineData("[\"FileSalt-0123456\"]", null, "is not a JSON object")]
    [InlineData("{\"salt\": \"short\"}", null, "\"salt\" must be 16 printable ASCII characters (it has 5)")]
    [InlineData("{\"salt\": \"FileSalt 0123456\"}", null, "(it has 16, not all printable)")]
    [InlineData("{\"salt\": 1234567890123456}", null, "\"salt\" is a number, not text")]
    [InlineData("{\"salt\": null}", null, "\"salt\" is null, not text")]
    [InlineData("{\"attribution_token\": \"Rolvex-dev-01\"}", null, "\"attribution_token\" must be 12 lower-case letters and digits")]
    [InlineData("{\"attribution_token\": \"abc\"}", null, "\"attribution_token\" must be 12")]
    // valid JSON with an escape that is half a character, in the salt or in a name looked at while finding it
    [InlineData("{\"salt\": \"FileSalt-012345\\udc00\"}", null, "\"salt\" is not text: an escape in it is no character")]
    [InlineData("{\"salt\": \"FileSalt-0123456\", \"sal\\ud800\": 1}", null, "has a name with an escape that is no character")]
    [InlineData(null, "too short", "ROLVEX_SALT must be 16 printable ASCII characters")]
    public void BadSettingsStopTheStartWithWhatAndWhere(string file, string env, string expected)
    {
        using var game = new GameFixture();
        string previous = Environment.GetEnvironmentVariable(GameSettings.SALT_VARIABLE);
        try
        {
            Environment.SetEnvironmentVariable(GameSettings.SALT_VARIABLE, env);
            string path = Path.Combine(game.DataDir, GameSettings.FILE_NAME);
            if (file != null) File.WriteAllText(path, file);
            var e = Assert.Throws<StartupError>(GameSettings.Load);
            Assert.Contains(expected, e.Message);
            Assert.Equal(2, e.ExitCode);
            // Only file errors can name the file; the row with a bad environment value has to name
            // the variable instead.
            if (file != null) Assert.Contains(path, e.Message);
            // Several rows put "FileSalt" in the value, and one also as a stray word right where
            // parsing fails, so a parser message that quotes the input would be caught here.
            Assert.DoesNotContain("FileSalt", e.Message);
        }
        finally { Environment.SetEnvironmentVariable(GameSettings.SALT_VARIABLE, previous); }
    }

    [Fact]
    public void AGoodFileGivesItsTokenAndAnEmptyObjectTheDevelopmentValues()
    {
        using var game = new GameFixture();
        string path = Path.Combine(game.DataDir, GameSettings.FILE_NAME);
        // The leading character is written out as a UTF-8 byte order mark, which some editors add;
        // Load has to accept it.
        File.WriteAllText(path, "\uFEFF{\"attribution_token\": \"a1b2c3d4e5f6\"}");
        GameSettings.Load();
        Assert.Equal("a1b2c3d4e5f6", GameSettings.AttributionToken());
        File.WriteAllText(path, "{}");
        // Loading again must replace the earlier result: the token from the first file may not
        // linger when the new file has none.
        GameSettings.Load();
        Assert.Equal(("rolvexdev001", "RolvexDevSalt-16"), (GameSettings.AttributionToken(), GameSettings.Salt()));
    }

    [Fact]
    public void ASettingsFileThatCannotBeReadStopsTheStart()
    {
        using var game = new GameFixture();
        string path = Path.Combine(game.DataDir, GameSettings.FILE_NAME);
        // The byte 0xFF never occurs in UTF-8. The file is put together from bytes because writing
        // a string would encode the character validly.
        File.WriteAllBytes(path, [.. "{\"salt\": \"FileSalt-012345"u8, 0xFF, .. "\"}"u8]);
        Assert.Contains($"the settings file {path} is not UTF-8 text", Assert.Throws<StartupError>(GameSettings.Load).Message);
        // a folder in its place cannot be read by anyone, root included
        File.Delete(path);
        // The file has to be deleted first, as a folder cannot be created under a name that a file
        // holds.
        Directory.CreateDirectory(path);
        Assert.Contains($"the settings file {path} cannot be read", Assert.Throws<StartupError>(GameSettings.Load).Message);
    }

    // seeded mutations of a good file: the only way a settings file stops the start is a clear start-up error
    [Fact]
    public void MutatedSettingsFilesGiveValuesOrAStartupErrorAndNothingElse()
    {
        using var game = new GameFixture();
        string path = Path.Combine(game.DataDir, GameSettings.FILE_NAME);
        const string good = "{\"salt\": \"FileSalt-0123456\", \"attribution_token\": \"a1b2c3d4e5f6\"}";
        // The fixed seed makes the same mutations on each run, so a failure can be repeated.
        foreach (var text in Mutations.Of(good, 499, seed: 99))
        {
            File.WriteAllText(path, text);
            try
            {
                GameSettings.Load();
                // A mutation may still load, for instance by damaging the name "salt" so that the
                // built-in value applies. Whichever salt results must have the full length. Only
                // StartupError is caught below, so another exception type fails the test.
                Assert.Equal(GameSettings.SALT_LENGTH, GameSettings.Salt().Length);
            }
            catch (StartupError e) { Assert.DoesNotContain("FileSalt", e.Message); }
        }
    }
}

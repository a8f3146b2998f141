using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests;

public sealed class PrefsTests : IDisposable
{
    readonly HeadlessEngine engine = new();

    public void Dispose()
    {
        Prefs.BeforeRename = null;
        engine.Dispose();
    }

    [Fact]
    public void Missing_keys_read_as_the_given_default_and_types_do_not_mix()
    {
        Assert.Equal(7, Prefs.GetInt("none", 7));
        Assert.Equal(1.5f, Prefs.GetFloat("none", 1.5f));
        Assert.Equal("dflt", Prefs.GetString("none", "dflt"));
        Assert.False(Prefs.HasKey("none"));

        Prefs.SetInt("zero", 0);
        Assert.True(Prefs.HasKey("zero"));
        Assert.Equal(0, Prefs.GetInt("zero", 5));
        Assert.Equal(2f, Prefs.GetFloat("zero", 2f));
        Assert.Equal("x", Prefs.GetString("zero", "x"));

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
        Prefs.SetFloat("nan", float.NaN);
        Prefs.SetFloat("inf", float.NegativeInfinity);
        Prefs.SetString("text", "quote \" newline \n unicode é ✓");
        Prefs.SetString("empty", "");
        Prefs.Save();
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
        Prefs.Save();

        var (exitCode, output, errors) = ChildProcess.Run("prefs-echo", engine.DataDir);

        Assert.True(exitCode == 0, errors);
        Assert.Equal("hello", output);
        engine.Restart();
        Assert.Equal("hello!", Prefs.GetString("from-child"));
    }

    [Fact]
    public void Changes_are_saved_when_the_application_quits()
    {
        var options = new EngineOptions { Headless = true, DataDir = engine.DataDir, Frames = 2 };
        EngineLoop.Run(options, new HeadlessPlatform(), () => Prefs.SetInt("at-quit", 3));
        engine.Restart();
        Assert.Equal(3, Prefs.GetInt("at-quit"));
    }

    [Fact]
    public void A_save_interrupted_before_the_rename_leaves_the_previous_file_intact()
    {
        Prefs.SetString("k", "old");
        Prefs.Save();
        byte[] before = File.ReadAllBytes(Prefs.FilePath);

        Prefs.SetString("k", "new");
        Prefs.BeforeRename = () => throw new IOException("simulated crash");
        Prefs.Save();

        Assert.Equal(before, File.ReadAllBytes(Prefs.FilePath));
        Assert.True(engine.Logged(LogLevel.Error, "simulated crash"));
        engine.Restart();
        Assert.Equal("old", Prefs.GetString("k"));

        Prefs.BeforeRename = null;
        Prefs.SetString("k", "newer");
        Prefs.Save();
        engine.Restart();
        Assert.Equal("newer", Prefs.GetString("k"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"int\": {\"a\": \"text\"}}")]
    [InlineData("{\"int\": {\"a\": 1.5}}")]
    [InlineData("{\"colour\": {\"a\": 1}}")]
    public void A_corrupt_file_is_logged_kept_aside_and_read_as_empty(string corrupt)
    {
        File.WriteAllText(Prefs.FilePath, corrupt);
        engine.Restart();

        Assert.Equal(4, Prefs.GetInt("a", 4));
        Assert.False(Prefs.HasKey("a"));
        Assert.True(engine.Logged(LogLevel.Error, "corrupt"));
        Assert.Equal(corrupt, File.ReadAllText(Prefs.FilePath + ".bad"));

        Prefs.SetInt("a", 9);
        Prefs.Save();
        engine.Restart();
        Assert.Equal(9, Prefs.GetInt("a"));
    }

    [Fact]
    public void Each_data_directory_has_its_own_preferences()
    {
        Prefs.SetInt("here", 1);
        Prefs.Save();
        using var other = new HeadlessEngine();
        Assert.False(Prefs.HasKey("here"));
        engine.Restart();
        Assert.Equal(1, Prefs.GetInt("here"));
    }
}

/*
 * Checks that the device id is read from its file when valid, and otherwise made afresh and
 * written back if the file can be written.
 */
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Rolvex.Online;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Online;

public class DeviceDataTests
{
    [Theory]
    [InlineData("stored", "0123456789abcdefABCDEF")]
    [InlineData("not an id", "ab-cd")]
    // a folder in the file's place can be neither read nor written, by root neither
    [InlineData("folder", null)]
    [ExpectsLoggedError("Device id could not be kept", "an id that cannot be read is one of the cases")]
    public void The_device_id_is_the_one_kept_else_a_fresh_one(string what, string kept)
    {
        using var game = new GameFixture();
        string path = AppPaths.DataFile("device.id");
        // The file ends in a line break but the expected id has none, so reading has to trim it.
        if (kept == null) Directory.CreateDirectory(path); else File.WriteAllText(path, kept + "\n");

        string id = DeviceData.UniqueIdentifier;

        if (what == "stored") Assert.Equal(kept, id);
        else Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(what == "folder", game.Lines.Any(l => l.StartsWith("ERROR: Device id could not be kept", StringComparison.Ordinal)));
        // The fresh id replaces the bad content exactly, with no line break, so the next read
        // finds it.
        if (what == "not an id") Assert.Equal(id, File.ReadAllText(path));
    }
}

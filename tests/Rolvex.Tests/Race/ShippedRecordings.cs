using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Race;

/// <summary>Puts a recording where a level's shipped recordings are looked up; none ships yet, so a fresh build has no folder.</summary>
public static class ShippedRecordings
{
    /// <summary>Writes the recording of a level's race; the file written, for the test to delete.</summary>
    public static string Write(int level, int race, byte[] bytes)
    {
        string file = Path.Combine(RaceRecorder.ShippedFolder, RaceRecorder.ShippedFileName(level, race));
        Assert.False(File.Exists(file), $"a shipped recording of level {level} race {race} would be overwritten");
        Directory.CreateDirectory(RaceRecorder.ShippedFolder);
        File.WriteAllBytes(file, bytes);
        return file;
    }
}

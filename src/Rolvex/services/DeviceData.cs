/*
 * Supplies an installation identifier that is read from a file, or created there on first use, and
 * then cached for the current data directory.
 */
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>The device's unique identifier: made once per installation and kept in the data directory.</summary>
public sealed class DeviceData
{
    const string FILE_NAME = "device.id";
    static string cachedDir, cachedId;
    /// <summary>
    /// An engine reset drops the cache, so the next read goes back to the file.
    /// </summary>
    static DeviceData() => EngineLoop.Resetting += () => cachedDir = cachedId = null;

    public string Id => UniqueIdentifier;

    /// <summary>The identifier of the installation in the current data directory.</summary>
    public static string UniqueIdentifier
    {
        get
        {
            string dir = AppPaths.DataDir;
            // The directory is stored last, so an exception from ReadOrCreate leaves the cache
            // unmatched and the next read tries again.
            if (cachedDir != dir) { cachedId = ReadOrCreate(); cachedDir = dir; }
            return cachedId;
        }
    }

    static string ReadOrCreate()
    {
        string path = AppPaths.DataFile(FILE_NAME);
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                // Anything shorter than 8 characters or not purely ASCII letters and digits is
                // replaced by a new identifier.
                if (stored.Length >= 8 && stored.All(char.IsAsciiLetterOrDigit)) return stored;
            }
            string fresh = Guid.NewGuid().ToString("N");
            File.WriteAllText(path, fresh);
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Device id could not be kept: " + e.Message);
            // This identifier lives only in the cache, so a later start may return another.
            return Guid.NewGuid().ToString("N");
        }
    }
}

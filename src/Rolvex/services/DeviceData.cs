using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>The device's unique identifier: made once per installation and kept in the data directory.</summary>
public sealed class DeviceData
{
    const string FILE_NAME = "device.id";
    string id;

    public string Id => id ??= ReadOrCreate();

    static string ReadOrCreate()
    {
        string path = AppPaths.DataFile(FILE_NAME);
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                if (stored.Length >= 8 && stored.All(char.IsAsciiLetterOrDigit)) return stored;
            }
            string fresh = Guid.NewGuid().ToString("N");
            File.WriteAllText(path, fresh);
            return fresh;
        }
        catch (IOException e)
        {
            Log.Error("Device id could not be kept: " + e.Message);
            return Guid.NewGuid().ToString("N");
        }
    }
}

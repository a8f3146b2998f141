using System.Globalization;
using System.IO.Compression;
using Rolvex.Engine;
using Rolvex.JsonDtos;

namespace Rolvex;

/// <summary>
/// Reads a segment archive (a ZIP with a version file, a last-change note and checksummed segment files)
/// into the data folder and returns its segment records, or none with a report of the reason.
/// </summary>
public sealed class SegmentLoader
{
    public const string LOADER_VERSION = "1.3.0";

    public event Action<string> OnStatusMessage;
    public event Action<string> OnErrorMessage;

    public string LoaderVersion { get; set; } = LOADER_VERSION;
    public string versionInfo = "n/a";
    public string lastChange = "n/a";

    /// <summary>Where archives are extracted (the data folder's "segments"); tests may point it elsewhere.</summary>
    public string ExtractionFolder { get; set; }

    string Target => ExtractionFolder ?? Path.Combine(AppPaths.DataDir, "segments");

    public string getFileVersionInfo() => LoaderVersion + " >= " + versionInfo + " last change : " + lastChange;

    public List<SegmentDto> Load(string segmentsZipPath)
    {
        try
        {
            using var stream = File.OpenRead(segmentsZipPath);
            return Load(stream);
        }
        catch (IOException e) { Error("Unable to read segment archive: " + e.Message); return null; }
        catch (UnauthorizedAccessException e) { Error("Unable to read segment archive: " + e.Message); return null; }
    }

    public List<SegmentDto> Load(Stream segmentsZipStream)
    {
        string target = Target;
        if (Directory.Exists(target)) DeleteDirectory(target);
        if (!Extract(segmentsZipStream, target)) return null;

        var jsonFiles = Directory.GetFiles(target, "*.json", SearchOption.AllDirectories)
            .OrderBy(f => f, StringComparer.Ordinal).ToList();

        string lastChangeFile = Path.Combine(target, "segments", "last_change.txt");
        if (!File.Exists(lastChangeFile)) { Error("last_change.txt file not found!"); return null; }
        lastChange = File.ReadAllText(lastChangeFile);

        string versionFile = Path.Combine(target, "segments", "version.txt");
        if (!File.Exists(versionFile)) { Error("Version file not found!"); return null; }
        string versionText = File.ReadAllText(versionFile);
        if (!TryParseVersion(versionText, out double archiveVersion)) { Error("Invalid version file!"); return null; }
        versionInfo = versionText;

        int cut = LoaderVersion?.LastIndexOf('.') ?? -1;
        if (cut < 0 || !TryParseVersion(LoaderVersion[..cut], out double loaderVersion)) { Error("Cannot detect editor version!"); return null; }
        if (archiveVersion > loaderVersion)
        {
            Error("Editor version " + loaderVersion.ToString(CultureInfo.InvariantCulture) + " is older than segment archive version "
                  + archiveVersion.ToString(CultureInfo.InvariantCulture));
            return null;
        }

        foreach (var file in jsonFiles)
        {
            string problem = null;
            if (!Segment.IsValidSegmentFileName(file)) problem = "Invalid file name selected!";
            else
            {
                string name = Path.GetFileNameWithoutExtension(file);
                string md5 = name[(name.LastIndexOf('_') + 1)..];
                if (!Segment.IsChecksumCorrect(md5, File.ReadAllText(file))) problem = "Checksum mismatch for segment " + file + "!";
            }
            if (problem == null) continue;
            Error(problem);
            DeleteDirectory(target);
            Error("Segment archive is not valid!");
            return null;
        }

        var records = LoadAllSegmentsDTOs(Path.Combine(target, "segments"));
        if (records.Count == 0) return null;
        OnStatusMessage?.Invoke("Segments loaded. Total: " + records.Count);
        return records;
    }

    /// <summary>Extracts every entry below the target; an entry whose path leaves the target refuses the archive.</summary>
    bool Extract(Stream zip, string target)
    {
        string root = Path.GetFullPath(target) + Path.DirectorySeparatorChar;
        try
        {
            using var archive = new ZipArchive(zip, ZipArchiveMode.Read);
            foreach (var entry in archive.Entries)
            {
                string dest = Path.GetFullPath(Path.Combine(root, entry.FullName));
                if (!dest.StartsWith(root, StringComparison.Ordinal) || Path.IsPathRooted(entry.FullName))
                {
                    Error("Archive entry leaves its folder: " + entry.FullName);
                    if (Directory.Exists(target)) DeleteDirectory(target);
                    Error("Segment archive is not valid!");
                    return false;
                }
                if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\')) { Directory.CreateDirectory(dest); continue; }
                Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
                entry.ExtractToFile(dest, true);
            }
            return true;
        }
        catch (InvalidDataException e)
        {
            Error("Segment archive is not valid! " + e.Message);
            if (Directory.Exists(target)) DeleteDirectory(target);
            return false;
        }
    }

    static bool TryParseVersion(string text, out double v) =>
        double.TryParse(text?.Trim(), NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    /// <summary>Every "*.json" file below the folder, at any depth, read as a segment record.</summary>
    public List<SegmentDto> LoadAllSegmentsDTOs(string outputPath)
    {
        var list = new List<SegmentDto>();
        if (!Directory.Exists(outputPath)) return list;
        foreach (var file in Directory.GetFiles(outputPath, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            if (RecordCheck.TryReadFile<SegmentDto>(file, File.ReadAllText(file), RecordCheck.Problem, out var dto, out var refusal)) list.Add(dto);
            else Error(refusal);
        }
        return list;
    }

    /// <summary>Deletes a folder tree, clearing each file's attributes first.</summary>
    public static void DeleteDirectory(string target_dir)
    {
        foreach (var file in Directory.GetFiles(target_dir))
        {
            File.SetAttributes(file, FileAttributes.Normal);
            File.Delete(file);
        }
        foreach (var dir in Directory.GetDirectories(target_dir)) DeleteDirectory(dir);
        Directory.Delete(target_dir, false);
    }

    void Error(string message) => OnErrorMessage?.Invoke(message);
}

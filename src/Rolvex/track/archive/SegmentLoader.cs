using System.Globalization;
using System.IO.Compression;
using Rolvex.Engine;
using Rolvex.JsonDtos;

namespace Rolvex;

/// <summary>
/// Reads a segment archive (a ZIP with a version file, a last-change note and checksummed segment files)
/// into the data folder and returns its segment records, or none with a report of the reason. No exception
/// leaves either entry point: every failure is a report and a result of none.
/// </summary>
public sealed class SegmentLoader
{
    public const string LOADER_VERSION = "1.3.0";

    /// <summary>The most bytes an archive may unpack to; the shipped segments take well under a megabyte.</summary>
    public const long MAX_UNPACKED_BYTES = 64L * 1024 * 1024;
    /// <summary>The most entries an archive may hold.</summary>
    public const int MAX_ENTRIES = 10_000;
    /// <summary>The longest entry name, and the longest part of one between slashes.</summary>
    public const int MAX_NAME_LENGTH = 1024, MAX_NAME_PART_LENGTH = 255;

    public event Action<string> OnStatusMessage;
    public event Action<string> OnErrorMessage;

    public string LoaderVersion { get; set; } = LOADER_VERSION;
    public string versionInfo = "n/a";
    public string lastChange = "n/a";

    /// <summary>Where archives are extracted (the data folder's "segments"); tests may point it elsewhere.</summary>
    public string ExtractionFolder { get; set; }

    /// <summary>The unpacking limit of this loader (<see cref="MAX_UNPACKED_BYTES"/> unless set).</summary>
    public long MaxUnpackedBytes { get; set; } = MAX_UNPACKED_BYTES;

    string Target => ExtractionFolder ?? Path.Combine(AppPaths.DataDir, "segments");

    public string getFileVersionInfo() => LoaderVersion + " >= " + versionInfo + " last change : " + lastChange;

    public List<SegmentDto> Load(string segmentsZipPath)
    {
        try
        {
            using var stream = File.OpenRead(segmentsZipPath);
            return Load(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Error("Unable to read segment archive: " + e.Message);
            return null;
        }
    }

    public List<SegmentDto> Load(Stream segmentsZipStream)
    {
        string target = Target;
        try { return LoadFrom(segmentsZipStream, target); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the file system or the ZIP reader failed on something the checks did not foresee
            Error("Unable to load segment archive: " + e.Message);
            Refuse(target);
            return null;
        }
    }

    List<SegmentDto> LoadFrom(Stream zip, string target)
    {
        if (Directory.Exists(target)) DeleteDirectory(target);
        if (!Extract(zip, target)) return null;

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
            Refuse(target);
            return null;
        }

        var records = LoadAllSegmentsDTOs(Path.Combine(target, "segments"));
        if (records.Count == 0) return null;
        OnStatusMessage?.Invoke("Segments loaded. Total: " + records.Count);
        return records;
    }

    /// <summary>
    /// Extracts every entry below the target, once all names have passed their checks; unpacking stops at the
    /// size limit, and an entry whose content does not match its CRC refuses the archive.
    /// </summary>
    bool Extract(Stream zip, string target)
    {
        string root = Path.GetFullPath(target) + Path.DirectorySeparatorChar;
        ZipArchive archive;
        try { archive = new ZipArchive(zip, ZipArchiveMode.Read, leaveOpen: true); }
        catch (InvalidDataException e) { return Refuse(target, "Segment archive is not valid! " + e.Message, false); }
        using (archive)
        {
            var entries = archive.Entries;
            if (entries.Count == 0) return Refuse(target, "Segment archive is empty!", false);
            if (entries.Count > MAX_ENTRIES) return Refuse(target, $"Segment archive holds more than {MAX_ENTRIES} entries!");
            var files = new HashSet<string>(StringComparer.Ordinal);
            var folders = new HashSet<string>(StringComparer.Ordinal);
            var destinations = new List<string>(entries.Count);
            foreach (var entry in entries)
            {
                if (NameProblem(entry.FullName) is { } problem) return Refuse(target, problem);
                string dest = Path.GetFullPath(Path.Combine(root, entry.FullName));
                if (!dest.StartsWith(root, StringComparison.Ordinal) || Path.IsPathRooted(entry.FullName))
                    return Refuse(target, "Archive entry leaves its folder: " + entry.FullName);
                bool isFolder = IsFolderEntry(entry);
                string path = dest.TrimEnd(Path.DirectorySeparatorChar);
                (isFolder ? folders : files).Add(path);
                for (string dir = Path.GetDirectoryName(path); dir != null && dir.Length >= root.Length; dir = Path.GetDirectoryName(dir))
                    folders.Add(dir);
                destinations.Add(dest);
            }
            if (files.FirstOrDefault(folders.Contains) is { } clash)
                return Refuse(target, "Archive entry is both a file and a folder: " + Path.GetRelativePath(root, clash));
            // refused before anything is written when the sizes the archive declares are already too large;
            // the count while unpacking catches an archive whose declared sizes lie
            if (entries.Sum(e => e.Length) > MaxUnpackedBytes) return Refuse(target, $"Segment archive unpacks to more than {MaxUnpackedBytes} bytes!");

            long budget = MaxUnpackedBytes;
            for (int i = 0; i < entries.Count; i++)
            {
                var entry = entries[i];
                if (IsFolderEntry(entry)) { Directory.CreateDirectory(destinations[i]); continue; }
                Directory.CreateDirectory(Path.GetDirectoryName(destinations[i])!);
                if (!Unpack(entry, destinations[i], ref budget, MaxUnpackedBytes, out string problem)) return Refuse(target, problem);
            }
            return true;
        }
    }

    static bool IsFolderEntry(ZipArchiveEntry entry) => entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\');

    static string NameProblem(string name)
    {
        if (string.IsNullOrEmpty(name)) return "Archive entry without a name!";
        if (name.Contains('\0')) return "Archive entry name holds a NUL character: " + name.Replace("\0", "\\0");
        if (name.Length > MAX_NAME_LENGTH || name.Split('/', '\\').Any(p => System.Text.Encoding.UTF8.GetByteCount(p) > MAX_NAME_PART_LENGTH))
            return $"Archive entry name is too long: {name[..Math.Min(name.Length, 64)]}...";
        return null;
    }

    /// <summary>Copies one entry to its file, counting every byte against the budget and checking the CRC at the end.</summary>
    static bool Unpack(ZipArchiveEntry entry, string dest, ref long budget, long limit, out string problem)
    {
        problem = null;
        var buffer = new byte[81920];
        uint crc = Crc32.Start;
        using (var input = entry.Open())
        using (var output = new FileStream(dest, FileMode.Create, FileAccess.Write))
        {
            int n;
            while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                budget -= n;
                if (budget < 0) { problem = $"Segment archive unpacks to more than {limit} bytes!"; return false; }
                crc = Crc32.Append(crc, buffer.AsSpan(0, n));
                output.Write(buffer, 0, n);
            }
        }
        if (Crc32.End(crc) != entry.Crc32) { problem = "CRC mismatch for archive entry " + entry.FullName + "!"; return false; }
        return true;
    }

    /// <summary>Reports the problem, removes the extraction and reports the archive as not valid.</summary>
    bool Refuse(string target, string problem, bool notValid = true)
    {
        Error(problem);
        if (notValid) Refuse(target);
        else DeleteQuietly(target);
        return false;
    }

    void Refuse(string target)
    {
        DeleteQuietly(target);
        Error("Segment archive is not valid!");
    }

    static void DeleteQuietly(string target)
    {
        try { if (Directory.Exists(target)) DeleteDirectory(target); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Unable to remove " + target + ": " + e.Message); }
    }

    /// <summary>A finite decimal number with an optional sign and point; no exponent, no "NaN" or "Infinity".</summary>
    static bool TryParseVersion(string text, out double v) =>
        double.TryParse(text?.Trim(), NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v)
        && double.IsFinite(v);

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

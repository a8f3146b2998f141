/*
 * Decodes and checks level signatures and segment lists before a track is built from them. A
 * signature is tokens joined by dots, each a segment id with an optional colour letter;
 * TryDecodeColour splits one token, and TryValidateSegString uses it on the whole text.
 * TryValidateTrack then checks the order and block widths of the resulting records.
 * CreateLevelFromString runs these in that sequence and builds from clones, so setting a colour on
 * a copy leaves the known records unchanged.
 */
using Rolvex.Engine;
using Rolvex.JsonDtos;

namespace Rolvex;

/// <summary>Static helpers of level signatures, segment records and track assembly.</summary>
public static partial class TrackUtils
{
    /// <summary>A deep copy through the record's JSON text: the copy shares nothing with the original.</summary>
    public static SegmentDto CloneSegmentDto(SegmentDto dto) =>
        dto == null ? null : System.Text.Json.JsonSerializer.Deserialize(
            System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(dto, TrackJson.Generated.SegmentDto), TrackJson.Generated.SegmentDto);

    /// <summary>Decodes a signature token into a segment id and an optional trailing colour letter.</summary>
    public static bool TryDecodeColour(string segStr, out Block.BlockColour colour, out string segId)
    {
        colour = Block.BlockColour.Blank;
        segId = "";
        if (string.IsNullOrEmpty(segStr)) return false;
        char last = segStr[^1];
        // A digit at the end means there is no colour letter: "12" gives id "12" and Blank, while
        // "12b" gives id "12" and Blue.
        if (char.IsDigit(last)) { segId = segStr; return true; }
        segId = segStr[..^1];
        switch (char.ToUpperInvariant(last))
        {
            case 'B': colour = Block.BlockColour.Blue; return true;
            case 'G': colour = Block.BlockColour.Green; return true;
            case 'O': colour = Block.BlockColour.Orange; return true;
            case 'P': colour = Block.BlockColour.Purple; return true;
            case 'R': colour = Block.BlockColour.Red; return true;
            case 'Y': colour = Block.BlockColour.Yellow; return true;
            // On an unknown letter segId already holds the token without its last character, so
            // callers must look at the result before using it.
            default: return false;
        }
    }

    /// <summary>Checks signature text token by token against the known segments; the first bad token decides the message.</summary>
    public static bool TryValidateSegString(string text, IEnumerable<SegmentDto> existingDtos, out string errorMessage)
    {
        errorMessage = "";
        if (string.IsNullOrEmpty(text)) { errorMessage = "Empty segment string"; return false; }
        var ids = new HashSet<string>(StringComparer.Ordinal);
        // Null records and records without an id are skipped; with a null list no id is known and
        // the first decodable token is rejected.
        if (existingDtos != null) foreach (var d in existingDtos) if (d?.id != null) ids.Add(d.id);
        foreach (var token in text.Split('.'))
        {
            if (token.Length == 0) { errorMessage = "Invalid id:<empty>"; return false; }
            if (!TryDecodeColour(token, out _, out var id)) { errorMessage = "Invalid colour initial:" + token[^1]; return false; }
            if (!ids.Contains(id)) { errorMessage = "Segment ID:" + token + " has not been found. It can't be created."; return false; }
        }
        return true;
    }

    /// <summary>Checks the order and joins of a segment list from position 1 on.</summary>
    public static bool TryValidateTrack(List<SegmentDto> segmentDtos, out int invalidSegmentIndex, out string errorMessage)
    {
        invalidSegmentIndex = -1;
        errorMessage = "";
        if (segmentDtos == null || segmentDtos.Count == 0) { errorMessage = "Track is empty!"; return false; }
        // Position 0 has no predecessor and is accepted with any type. An END segment passes only
        // in the last position, and the first broken rule stops the scan with its index. For
        // widths, a segment whose firstBlockWidth is 2 after one whose lastBlockWidth is 1 is
        // refused.
        for (int p = 1; p < segmentDtos.Count; p++)
        {
            var s = segmentDtos[p];
            string rule = null;
            if (s.type == Segment.SegmentType.START || s.type == Segment.SegmentType.MENUSTART)
                rule = "Segment ID:{0} at position {1} cannot be a START segment";
            else if (s.type == Segment.SegmentType.END && p < segmentDtos.Count - 1)
                rule = "Segment ID:{0} at position {1} cannot be an END segment";
            else if (s.firstBlockWidth != segmentDtos[p - 1].lastBlockWidth)
                rule = "Segment ID:{0} at position {1} cannot connect to previous segment";
            if (rule == null) continue;
            invalidSegmentIndex = p;
            errorMessage = string.Format(System.Globalization.CultureInfo.InvariantCulture, rule, s.id, p);
            return false;
        }
        return true;
    }
}

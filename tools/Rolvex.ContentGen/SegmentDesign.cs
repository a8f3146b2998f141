namespace Rolvex.ContentGen;

/// <summary>A segment in compact form: its id, kind, entry width and piece tokens.</summary>
public sealed record SegmentDesign(string Id, Segment.SegmentType Type, int Width, string Pieces)
{
    /// <summary>Tutorial number of a tutorial box on the first piece, or -1.</summary>
    public int Tutorial { get; init; } = -1;
    public string[] Tokens => Pieces.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    public bool HasLoop => Tokens.Contains("LOOP");
    public bool HasRails => Tokens.Any(t => t.StartsWith('R') && t.Length > 1 && t != "R");
    public bool HasTanks => Tokens.Any(t => t is "F2" or "F3" or "W");
    /// <summary>The obstacle block types of the segment.</summary>
    public string[] Obstacles => Tokens.Where(ObstacleKinds.IsObstacle).ToArray();
    /// <summary>First level whose races may carry the segment (obstacle segments).</summary>
    public int FromLevel { get; init; } = 1;
    /// <summary>Piece that carries the computer-action box (and the zoom-out box).</summary>
    public int ActionPiece { get; init; }
}

using System.Numerics;

namespace Rolvex;

/// <summary>How the lanes of a piece are drawn and caught.</summary>
public enum ShapeStyle
{
    /// <summary>Half-pipes with rims, one per lane (they fork or meet where lanes come close).</summary>
    Pipe,
    /// <summary>One wide flat-bottomed trough spanning all lanes (tanks and funnels).</summary>
    Tray,
    /// <summary>Two rods per lane; caught by a shallow arc.</summary>
    Rail,
    /// <summary>The round basket at the finish.</summary>
    Basket,
}

/// <summary>The geometry of one block type of the kit: a lane-0 centre line, lane offsets and a style.</summary>
public sealed class BlockShape
{
    public string TypeName;
    public string MeshBase;
    public bool Generic = true;
    public Block.BlockMinSpeed MinSpeed = Block.BlockMinSpeed.MIN_SPEED_RAMP_PIPE;
    public string Sound = "ball_roll_long";
    public ShapeStyle Style = ShapeStyle.Pipe;
    public Func<float, PathFrame> Path;
    /// <summary>Right-hand offsets of the lane centres from the lane-0 axis at t, in lane order.</summary>
    public Func<float, float[]> Lanes = _ => new[] { 0f };
    /// <summary>A wall closes the entry (start pieces).</summary>
    public bool ClosedEntry;
    /// <summary>A guard closes the pipe above the rims: a lid the marble cannot leave through, drawn as a cage of rods.</summary>
    public bool Lid;
    /// <summary>Height of the lid over the lane axis.</summary>
    public float LidHeight = PieceMeshes.LID_HEIGHT;
    /// <summary>Exit connectors in the block's frame, where they are not the lanes' ends (the box switch).</summary>
    public Vector3[] Exits;
    /// <summary>The travel direction at the entry in the block's frame (the box switch runs along its left axis).</summary>
    public Vector3 Travel = -Vector3.UnitZ;
    /// <summary>A housing is drawn over the piece (the box switch).</summary>
    public bool Housing;
    /// <summary>Adds the finish arch.</summary>
    public bool FinishArch;
    /// <summary>Sweep samples per unit of length.</summary>
    public float Density = 3f;

    public int LaneCount => Lanes(0.5f).Length;

    /// <summary>Lane offsets at t, with lanes that coincide merged into one.</summary>
    public float[] DistinctLanes(float t)
    {
        var list = new List<float>();
        foreach (var c in Lanes(t))
            if (list.Count == 0 || MathF.Abs(list[^1] - c) > 0.01f) list.Add(c);
        return list.ToArray();
    }

    /// <summary>Entry connectors (lane axes at t = 0), in lane order.</summary>
    public Vector3[] StartConnectors()
    {
        if (Style == ShapeStyle.Basket) return new[] { Vector3.Zero };
        var f = Path(0);
        return DistinctLanes(0).Select(c => Snap(f.At(c, 0))).ToArray();
    }

    /// <summary>Exit connectors (lane axes at t = 1), in lane order; none for the basket.</summary>
    public Vector3[] EndConnectors()
    {
        if (Style == ShapeStyle.Basket) return Array.Empty<Vector3>();
        if (Exits != null) return Exits.Select(Snap).ToArray();
        var f = Path(1);
        return DistinctLanes(1).Select(c => Snap(f.At(c, 0))).ToArray();
    }

    /// <summary>Connectors sit on whole units; the curves are built so that this only removes rounding noise.</summary>
    static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    public float Length => Style == ShapeStyle.Basket ? 2f : LaneCurves.Length(Path);
}

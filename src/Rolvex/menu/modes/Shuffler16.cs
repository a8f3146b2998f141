using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>
/// The level-number station: its boxes show a level number on digit wheels; a released marble leaves from two
/// blocks before the next marble selector and is pushed out on the second frame.
/// </summary>
public sealed class Shuffler16 : OneModeStation
{
    public const int MAX_STEPS = 10;
    public Shuffler16_Box[] boxes = Array.Empty<Shuffler16_Box>();
    public int counter;

    public override Track.LevelType Mode => Track.LevelType.ELIMINATION;

    /// <summary>Setting the number hides the boxes.</summary>
    public override ushort Number
    {
        get => _number;
        set
        {
            _number = value;
            foreach (var b in boxes) b?.GameObject.SetActive(false);
        }
    }

    public static bool IsSelector(Block b) => b?.typeDto?.name is Shuffler15.TYPE or Shuffler15.TYPE_PLUS;

    /// <summary>Forward from the segment's last block until the block two steps ahead is a marble selector, at most ten steps.</summary>
    protected override Block StartBlock()
    {
        var start = base.StartBlock();
        for (int i = 0; i < MAX_STEPS && start?.path != null; i++)
        {
            var ahead = start.path.outs.FirstOrDefault()?.outs.FirstOrDefault()?.block;
            if (IsSelector(ahead)) break;
            var next = start.path.outs.FirstOrDefault()?.block;
            if (next == null) break;
            start = next;
        }
        return start;
    }

    protected override void OnRelease() => counter = 2;

    protected override void Push()
    {
        if (--counter <= 0) ShowAndPush();
    }

    public override void setColour(Block.BlockColour colour) { foreach (var b in boxes) b?.setColour(colour); }
    public override void setColour(int col, int row) { foreach (var b in boxes) b?.setColour(col, row); }
}

using Rolvex.Engine;

namespace Rolvex;

/// <summary>A block's modifier, told when a marble enters and leaves the block's path node.</summary>
public interface IBlockMod
{
    void processIn(Block block, Component ball);
    void processOut(Block block, Component ball);
}

/// <summary>The modifier of a block that has none: it does nothing.</summary>
public sealed class BlockModEmpty : IBlockMod
{
    public void processIn(Block block, Component ball) { }
    public void processOut(Block block, Component ball) { }
}

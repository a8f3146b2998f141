using System.Numerics;
using Rolvex.Engine;

namespace Rolvex;

/// <summary>The bar that holds the marbles at the start; lifted when the race starts. Kept out of the combined mesh.</summary>
public sealed class StartBar : Component
{
    public Vector3 startingPos;
    public Block block;

    public override void Start() => ShufflerUtils.swapColour(Block.BlockColour.White, Transform);

    public void initialise()
    {
        startingPos = Transform.LocalPosition;
        block = Transform.Parent?.GameObject.GetComponent<Block>();
    }

    public void liftup() => Transform.LocalPosition = startingPos + new Vector3(0, 0.5f, 0);
}

using Rolvex.Race;

namespace Rolvex;

/// <summary>The contract of a moving track obstacle; the race, the recorder and the menu drive obstacles only through it.</summary>
public interface IShuffler
{
    void blockInitialise(Block block);
    void register();
    void unregister();
    void setColour(Block.BlockColour colour);
    void setColour(int col, int row);
    void ballCollisionFromTrigger(Ball ball);
    void fastForwardPhysics(float fixedDeltaTime);
    float GetCurrentRecordingPosition();
    void SetCurrentPlaybackPosition(float time);
}

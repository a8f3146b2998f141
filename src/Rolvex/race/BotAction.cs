namespace Rolvex.Race;

/// <summary>A computer marble's queued action and the delay left before it fires.</summary>
public sealed class BotAction
{
    public AIActionType type;
    public float timer;
    public float tag;

    public BotAction(AIActionType type, float delay, float tag)
    {
        this.type = type;
        timer = delay;
        this.tag = tag;
    }
}

namespace Rolvex.Race;

/// <summary>The four power-up slots of a computer marble; every slot starts empty.</summary>
public class AILoadout
{
    public readonly PowerupType[] slots = { PowerupType.INVALID, PowerupType.INVALID, PowerupType.INVALID, PowerupType.INVALID };
}

namespace Rolvex;

/// <summary>The obstacle entry of a teleport block: it only paints its own mesh.</summary>
public sealed class TeleportMasterControl : ShufflerBase
{
    protected override bool PaintsOwnMesh => true;
}

/*
 * Recolours a block either by BlockColour or by an atlas column and row. Both SetColour overloads
 * hand shufflers to their IShuffler component; for other blocks they paint the block's own mesh
 * and then the child parts listed by NamedColourChildren. The BlockColour overload stores the
 * colour and lets UpdateColour paint it, while the cell overload paints directly.
 */
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex;

// Painting by block colour or by a cell of the colour atlas.
public sealed partial class Block
{
    public void SetColour(BlockColour c)
    {
        if (c == BlockColour.Blank) return;
        // A yellow block stays yellow: whatever colour is asked for, it is repainted in yellow.
        if (colour == BlockColour.Yellow) c = BlockColour.Yellow;
        if (IsShuffler())
        {
            GameObject.GetComponent<IShuffler>()?.setColour(c);
            return;
        }
        colour = c;
        UpdateColour();
    }

    public void SetColour(int col, int row)
    {
        // The cell overload does not write the colour field, so a later UpdateColour paints the
        // stored colour over the cell.
        if (colour == BlockColour.Blank) return;
        if (colour == BlockColour.Yellow) { SetColour(BlockColour.Yellow); return; }
        if (IsShuffler())
        {
            GameObject.GetComponent<IShuffler>()?.setColour(col, row);
            return;
        }
        SharedAssets.setUVColour(GameObject.GetComponent<MeshRenderer>(), col, row);
        foreach (var child in NamedColourChildren()) swapColourToChild(child, col, row);
    }

    /// <summary>Recolours the block's own mesh, and the named parts of some types, to <see cref="colour"/>.</summary>
    public void UpdateColour()
    {
        SharedAssets.setUVColour(GameObject.GetComponent<MeshRenderer>(), (int)colour);
        foreach (var child in NamedColourChildren()) swapColourToChild(child, colour);
    }

    IEnumerable<string> NamedColourChildren()
    {
        if (TypeName == "BAGATELLE_MIX") yield return "Pins";
        if (TypeName is "START_BUCKET" or "START_BUCKET_2") yield return "starter_bucket_ramp_3lanes";
    }

    public void swapColourToChild(string name, BlockColour c)
    {
        var child = Transform.Find(name);
        // A missing part is logged and skipped; the block's own mesh keeps its new colour.
        if (child == null) { Log.Error("swapColourToChild, child " + name + " not found in " + GameObject.Name); return; }
        SharedAssets.setUVColour(child.GameObject.GetComponent<MeshRenderer>(), (int)c);
    }

    public void swapColourToChild(string name, int col, int row)
    {
        var child = Transform.Find(name);
        if (child == null) { Log.Error("swapColourToChild, child " + name + " not found in " + GameObject.Name); return; }
        SharedAssets.setUVColour(child.GameObject.GetComponent<MeshRenderer>(), col, row);
    }
}

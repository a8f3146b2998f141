namespace Rolvex.Economy;

/// <summary>A collectable marble of the catalogue: its mesh identifier and its name. The catalogue holds one record per id.</summary>
public sealed class MarbleItem
{
    public int id;
    public string name;

    public override string ToString() => id + " " + name;
}

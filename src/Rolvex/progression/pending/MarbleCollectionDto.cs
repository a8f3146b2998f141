namespace Rolvex.JsonDtos;

// The records of the marble catalogue file, until the track branch (which keeps every level record) lands in main.

/// <summary>The marble catalogue file.</summary>
public class MarbleCollectionDto
{
    public MarbleItemArray marbles;
}

public class MarbleItemDto
{
    public int id;
    public string name;
}

public struct MarbleItemArray { public MarbleItemDto[] items; }

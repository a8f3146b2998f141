namespace Rolvex.JsonDtos;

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

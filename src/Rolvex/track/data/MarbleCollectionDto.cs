/*
 * Holds the marble catalogue as a wrapped array of id-and-name items.
 */
namespace Rolvex.JsonDtos;

/// <summary>The marble catalogue file.</summary>
public class MarbleCollectionDto
{
    public MarbleItemArray marbles = new();
}

public class MarbleItemDto
{
    public int id;
    public string name;
}

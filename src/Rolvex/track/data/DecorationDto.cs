namespace Rolvex.JsonDtos;

/// <summary>A decoration shape placed around a segment.</summary>
public class DecorationDto
{
    public Decoration.DecoType type;
    public SerializableVector3 position;
    public SerializableVector3 scale;
    public SerializableVector3 rotation;
}

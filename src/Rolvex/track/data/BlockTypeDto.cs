namespace Rolvex.JsonDtos;

/// <summary>One block type file; blocks refer to it by <see cref="name"/>.</summary>
public class BlockTypeDto
{
    public string name;
    public bool isGeneric;
    public Block.BlockMinSpeed minSpeed;
    public string meshBaseName;
    public ConnectorOffsetArray startConnectors = new();
    public ConnectorOffsetArray endConnectors = new();
    public string soundName;
}

using System.Numerics;

namespace Rolvex;

/// <summary>The common properties of the path builder and its authoring check.</summary>
public interface IPathBuilder
{
    PathSegment Root { get; set; }
    PathSegment End { get; set; }
    Vector3 joinPos { get; set; }
    uint totalSteps { get; set; }
    uint totalIndexes { get; set; }
    PathBuilderUniqueIndex uniqueIndex { get; set; }
}

/// <summary>The state both builders share.</summary>
public abstract class PathBuilderBase : Rolvex.Engine.Component, IPathBuilder
{
    public bool IsPathBuilt;
    public PathSegment Root { get; set; }
    public PathSegment End { get; set; }
    public Vector3 joinPos { get; set; }
    public uint totalSteps { get; set; }
    public uint totalIndexes { get; set; }
    public PathBuilderUniqueIndex uniqueIndex { get; set; } = PathBuilderUniqueIndex.UNIQUE_1;
}

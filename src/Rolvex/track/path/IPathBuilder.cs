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

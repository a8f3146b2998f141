using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>One entry of the shared mesh list: a label, the mesh, and the model it comes from.</summary>
public sealed class MeshSource
{
    public string name;
    public Mesh mesh;
    public string fbxFileName;
}

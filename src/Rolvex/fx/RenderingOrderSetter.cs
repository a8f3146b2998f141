using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>Gives its object's renderer its own material copy with the render queue <see cref="order"/>.</summary>
public class RenderingOrderSetter : Component
{
    public int order = 3004;

    public override void Awake()
    {
        var r = GetComponent<MeshRenderer>();
        if (r?.Material != null) r.Material.RenderQueue = order;
    }
}

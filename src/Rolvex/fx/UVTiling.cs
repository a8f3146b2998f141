using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>Scrolls its renderer's own texture upwards at <see cref="tilingSpeed"/> a second.</summary>
public sealed class UVTiling : Component
{
    public float tilingSpeed = 1f;

    public override void Update()
    {
        var m = GetComponent<MeshRenderer>()?.Material;
        if (m == null) return;
        var offset = m.MainTextureOffset;
        offset.Y += tilingSpeed * Time.DeltaTime;
        while (offset.Y > 1f) offset.Y -= 1f;
        m.MainTextureOffset = offset;
    }
}

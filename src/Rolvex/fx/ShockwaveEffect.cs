using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>
/// Puts a material of its own shader on its mesh renderer and feeds it every frame: the normal map, the
/// intensity, the colour and the threshold; keeps the renderer's sorting layer and order as set.
/// </summary>
public sealed class ShockwaveEffect : Component
{
    public float intensity = 3f;
    public ColorF color = ColorF.White;
    public float normalThreshold;
    public Texture normalMap;
    /// <summary>The shader name of the material it makes.</summary>
    public string shader;
    public string m_SortingLayer = "Default";
    public int m_OrderInLayer;
    MeshRenderer m_MeshRenderer;
    Material m_Material;

    public override void OnEnable()
    {
        m_MeshRenderer ??= GetComponent<MeshRenderer>();
        if (m_MeshRenderer == null || string.IsNullOrEmpty(shader)) return;
        m_Material = new Material(shader, "shockwave");
        m_MeshRenderer.SharedMaterial = m_Material;
    }

    public override void Update()
    {
        if (m_MeshRenderer == null) return;
        m_MeshRenderer.SortingLayerName = m_SortingLayer;
        m_MeshRenderer.SortingOrder = m_OrderInLayer;
        if (m_Material == null) return;
        if (!ReferenceEquals(m_MeshRenderer.SharedMaterial, m_Material)) m_MeshRenderer.SharedMaterial = m_Material;
        m_Material.SetTexture(Material.MainTextureProperty, normalMap);
        m_Material.SetFloat("_Intensity", intensity);
        m_Material.SetColor(Material.ColorProperty, color);
        m_Material.SetFloat("_Threshold", normalThreshold);
    }
}

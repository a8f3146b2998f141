using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>
/// A growing ring of fire: over <see cref="m_Duration"/> seconds it scales from <see cref="m_StartScale"/> to
/// <see cref="m_EndScale"/>, its shockwave rising and falling with sin(kπ), its parent facing the camera;
/// then the parent goes. Without the scene's registry or camera it waits.
/// </summary>
public sealed class Firewave : Component
{
    public float m_StartScale = 0f;
    public float m_EndScale = 1f;
    public float m_Intensity = 0.5f;
    public float m_Duration = 0.5f;
    public float m_Time;

    Transform Holder => Transform.Parent ?? Transform;

    public override void Start() => Transform.LocalScale = new Vector3(m_StartScale);

    public override void Update()
    {
        if (m_Time >= m_Duration)
        {
            GameObject.Destroy(Holder.GameObject);
            m_Time = 0f;
        }
        var cam = EffectCamera.Main;
        if (cam == null) return;
        Holder.LookAt(cam.Transform.Position);
        m_Time += Time.DeltaTime;
        float k = Math.Clamp(m_Time / m_Duration, 0f, 1f);
        Transform.LocalScale = new Vector3(m_StartScale + (m_EndScale - m_StartScale) * k);
        var wave = GetComponent<ShockwaveEffect>();
        if (wave != null) wave.intensity = MathF.Sin(k * MathF.PI) * m_Intensity;
    }
}

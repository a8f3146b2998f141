using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>A second camera that draws from where the main camera is: before it renders it takes the main camera's place.</summary>
public sealed class FogCamera : Component
{
    Camera own;

    public override void Awake() => own = GetComponent<Camera>();
    public override void OnEnable() => RenderHooks.BeforeCamera += OnPreRender;
    public override void OnDisable() => RenderHooks.BeforeCamera -= OnPreRender;

    public void OnPreRender(Camera camera)
    {
        if (camera == null || camera != own) return;
        var main = EffectCamera.Main;
        if (main == null || main == own) return;
        Transform.SetPositionAndRotation(main.Transform.Position, main.Transform.Rotation);
    }
}

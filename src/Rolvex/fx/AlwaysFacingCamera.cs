using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>Turns to face the main camera every frame.</summary>
public sealed class AlwaysFacingCamera : Component
{
    public override void Update()
    {
        var cam = EffectCamera.Main;
        if (cam != null) Transform.LookAt(cam.Transform.Position);
    }
}

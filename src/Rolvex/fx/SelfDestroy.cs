using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>Destroys its object <see cref="delaySecs"/> seconds after it starts.</summary>
public sealed class SelfDestroy : Component
{
    public float delaySecs = 1f;
    float _timer;

    public override void Start() => _timer = 0f;

    public override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer >= delaySecs) GameObject.Destroy(GameObject);
    }
}

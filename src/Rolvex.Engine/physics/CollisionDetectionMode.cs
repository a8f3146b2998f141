namespace Rolvex.Engine;

/// <summary>How a body finds its contacts; every mode but <see cref="Discrete"/> keeps fast bodies from passing through others.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}

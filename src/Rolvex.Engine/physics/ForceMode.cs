namespace Rolvex.Engine;

/// <summary>How a force passed to <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> changes the velocity.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the next step: Δv = F·dt / m.</summary>
    Force,
    /// <summary>An acceleration acting over the next step, whatever the mass: Δv = a·dt.</summary>
    Acceleration,
    /// <summary>An instant impulse in newton-seconds: Δv = J / m.</summary>
    Impulse,
    /// <summary>An instant velocity change, whatever the mass: Δv = v.</summary>
    VelocityChange,
}

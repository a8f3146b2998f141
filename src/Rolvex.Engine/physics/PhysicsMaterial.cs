namespace Rolvex.Engine;

/// <summary>
/// Surface properties of a collider. Where two colliders touch, the contact uses the larger friction and the larger
/// bounciness of the two materials.
/// </summary>
public sealed class PhysicsMaterial
{
    float friction = 0.6f, bounciness;

    public PhysicsMaterial(string name = "material") { Name = name; }

    /// <summary>The material of colliders that have none: friction 0.6, no bounce.</summary>
    public static PhysicsMaterial Default { get; } = new("Default");

    public string Name { get; set; }

    /// <summary>Friction coefficient, zero or more.</summary>
    public float Friction
    {
        get => friction;
        set { friction = float.IsFinite(value) ? Math.Max(0f, value) : 0f; Version++; }
    }

    /// <summary>Bounciness from 0 (none) to 1 (fully elastic).</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; Version++; }
    }

    internal int Version { get; private set; }

    public override string ToString() => Name;
}

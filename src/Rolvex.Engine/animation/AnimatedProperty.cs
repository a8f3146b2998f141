namespace Rolvex.Engine;

/// <summary>What a track animates on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position (for UI elements: the anchored position).</summary>
    Position,
    /// <summary>Local rotation as Euler angles in degrees, interpolated per angle.</summary>
    Rotation,
    Scale,
    /// <summary>Alpha of the object's <see cref="CanvasGroup"/> (added when missing).</summary>
    Alpha,
    /// <summary>A float of the object's material, by name, through <see cref="IMaterialFloatTarget"/>.</summary>
    MaterialFloat,
}

namespace Rolvex.JsonDtos;

/// <summary>Box that gives the camera a fixed target (relative to the segment) or releases it.</summary>
public class TriggerCameraPosPriorityDto
{
    public SerializableVector3 position;
    public SerializableVector3 rotation;
    public SerializableVector3 scale;
    public FloatVector3 priorityPosition;
    public bool onlyOnce;
    public bool reset;
    public bool locked;
}

/// <summary>A single-precision vector written with keys x, y, z and not rounded.</summary>
public struct FloatVector3
{
    public float x;
    public float y;
    public float z;

    public FloatVector3(System.Numerics.Vector3 v) { x = v.X; y = v.Y; z = v.Z; }
    public readonly System.Numerics.Vector3 ToVector3() => new(x, y, z);
}

namespace Rolvex.Engine;

/// <summary>One sound started on the recording backend, with the settings it started with.</summary>
public readonly record struct AudioPlayRecord(string Clip, float Volume, float Pitch, bool Loop, double Time, AudioSource Source);

using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// Keyframe tracks and events over a length in seconds, played once or looped. Built in code:
/// <c>new AnimationClip("IN", 0.5f).Position("Panel", (0f, new(0, 1200, 0)), (0.5f, Vector3.Zero)).Event(0.5f, "end")</c>.
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> tracks = new();
    readonly List<ClipEvent> events = new();
    readonly float? length;

    /// <param name="length">Length in seconds; by default the time of the last keyframe or event.</param>
    public AnimationClip(string name, float? length = null, bool loop = false)
    {
        if (length < 0f) throw new ArgumentOutOfRangeException(nameof(length), "a clip's length cannot be negative");
        Name = name;
        this.length = length;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationTrack> Tracks => tracks;
    public IReadOnlyList<ClipEvent> Events => events;

    public float Length => length ?? Math.Max(tracks.Count == 0 ? 0f : tracks.Max(t => t.EndTime), events.Count == 0 ? 0f : events.Max(e => e.Time));

    public AnimationClip Add(AnimationTrack track) { tracks.Add(track); return this; }

    public AnimationClip Position(string path, params (float time, Vector3 value)[] keys) => Add(Track(path, AnimatedProperty.Position, keys));
    /// <summary>Euler angles in degrees.</summary>
    public AnimationClip Rotation(string path, params (float time, Vector3 value)[] keys) => Add(Track(path, AnimatedProperty.Rotation, keys));
    public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys) => Add(Track(path, AnimatedProperty.Scale, keys));
    public AnimationClip Alpha(string path, params (float time, float value)[] keys) => Add(FloatTrack(path, AnimatedProperty.Alpha, null, keys));
    public AnimationClip MaterialFloat(string path, string property, params (float time, float value)[] keys) =>
        Add(FloatTrack(path, AnimatedProperty.MaterialFloat, property, keys));

    /// <summary>An event at a time in seconds; the animator raises it once each time the playback passes it.</summary>
    public AnimationClip Event(float time, string name)
    {
        int at = events.FindLastIndex(e => e.Time <= time) + 1;
        events.Insert(at, new ClipEvent(time, name));
        return this;
    }

    static AnimationTrack Track(string path, AnimatedProperty p, (float time, Vector3 value)[] keys) =>
        new(path, p, keys.Select(k => new Keyframe(k.time, k.value)));

    static AnimationTrack FloatTrack(string path, AnimatedProperty p, string property, (float time, float value)[] keys) =>
        new(path, p, keys.Select(k => new Keyframe(k.time, new Vector3(k.value, 0f, 0f))), property);

    public override string ToString() => Name;
}

/*
 * Builds recordings for the format tests without going through the recorder, so the reader is
 * checked against an independent layout. Calls chain, and bytes land in the order of the calls;
 * nothing is validated, which lets a test write broken records on purpose.
 */
using System.Numerics;
using Rolvex.Race;
using T = Rolvex.Race.RaceRecorder.FrameEventType;

namespace Rolvex.Tests.Race;

/// <summary>A recording written byte by byte, little-endian, as its format lays it out.</summary>
public sealed class RecordingBytes
{
    readonly MemoryStream stream = new();
    readonly BinaryWriter w;

    public RecordingBytes() { w = new BinaryWriter(stream); }

    /// <summary>
    /// Both counts are single bytes, so version and signature hold at most 255 entries each. A
    /// 3-byte version and 3 segments give 1 + 3 + 1 + 6 + 4 + 4 + 3 = 22 bytes.
    /// </summary>
    public RecordingBytes Header(byte[] version, ushort[] signature, uint frames, float seconds, byte marbles, byte camera, byte obstacles)
    {
        w.Write((byte)version.Length);
        w.Write(version);
        w.Write((byte)signature.Length);
        foreach (var t in signature) w.Write(t);
        w.Write(frames);
        w.Write(seconds);
        w.Write(marbles);
        w.Write(camera);
        w.Write(obstacles);
        return this;
    }

    public RecordingBytes Frame(float dt) => Type(T.FRAME_START).F(dt);

    public RecordingBytes Ball(byte marble, Vector3 position, Vector3 euler) =>
        Type(T.BALL_POSITION_AND_ROTATION).B(marble).V(position).V(euler);

    public RecordingBytes Type(T type) => B((byte)type);
    public RecordingBytes B(byte b) { w.Write(b); return this; }
    public RecordingBytes U16(ushort v) { w.Write(v); return this; }
    public RecordingBytes U32(uint v) { w.Write(v); return this; }
    public RecordingBytes F(float v) { w.Write(v); return this; }
    public RecordingBytes V(Vector3 v) => F(v.X).F(v.Y).F(v.Z);

    /// <summary>
    /// Flushed first, so that everything written so far is counted.
    /// </summary>
    public int Length { get { w.Flush(); return (int)stream.Length; } }
    public byte[] ToArray() { w.Flush(); return stream.ToArray(); }
}

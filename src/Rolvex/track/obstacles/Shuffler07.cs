using System.Numerics;
using Rolvex.Engine;

namespace Rolvex;

/// <summary>The blade wheel: blade 1 turns back, the others forward, 100 degrees a second about their y axes.</summary>
public sealed class Shuffler07 : TimedTurnShuffler
{
    public Transform[] blades = Array.Empty<Transform>();
    public float delta;
    protected override bool PaintsOwnMesh => true;
    protected override Transform[] Elements => blades;
    protected override float Elapsed { get => delta; set => delta = value; }
    protected override Vector3 TurnOf(int i, int count, float t) => new(0, (i == 1 ? -100f : 100f) * t, 0);
}

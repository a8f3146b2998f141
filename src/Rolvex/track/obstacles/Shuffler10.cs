using System.Numerics;
using Rolvex.Engine;

namespace Rolvex;

/// <summary>The tilting bars: the first two pitch back at 20 degrees a second, the middle ones forward, the last back at 60.</summary>
public sealed class Shuffler10 : TimedTurnShuffler
{
    public Transform[] pieces = Array.Empty<Transform>();
    public float _delta;
    protected override string[] PaintedParts => new[]
    {
        "Shuffler10_Bar_L_Dw", "Shuffler10_Bar_L_Up", "Shuffler10_Bar_R_Dw", "Shuffler10_Bar_R_Up", "Shuffler10_U_Dw", "Shuffler10_U_Up", "Shuffler10_Base",
    };
    protected override Transform[] Elements => pieces;
    protected override float Elapsed { get => _delta; set => _delta = value; }
    protected override void OnRegister() => _delta = 0f;

    protected override Vector3 TurnOf(int i, int count, float t)
    {
        float rate = i == count - 1 ? -60f : i <= 1 ? -20f : 20f;
        return new Vector3(rate * t, 0, 0);
    }
}

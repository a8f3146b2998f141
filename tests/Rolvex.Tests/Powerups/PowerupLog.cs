/*
 * Swaps the simulation's private static recorder for one that appends to public lists, so a test
 * can install it, run power-up code and then read what was recorded, in call order.
 */
using System.Reflection;
using Rolvex.Race;

namespace Rolvex.Tests.Powerups;

/// <summary>A race recorder in the static recorder's place that keeps the power-ups, tutorial boxes and sounds recorded.</summary>
public sealed class PowerupLog : RaceRecorder
{
    public readonly List<(Ball Ball, PowerupType Kind)> Fired = new();
    public readonly List<int> TutorialBoxes = new();
    public readonly List<Rolvex.Fx.SoundManagerX.SoundClipId> Sounds = new();

    public override void RecordPowerup(Ball ball, PowerupType kind) => Fired.Add((ball, kind));
    public override void RecordTutorial(Ball ball, uint index) => TutorialBoxes.Add((int)index);
    public override void RecordPlaySound(ushort soundId, float volume) => Sounds.Add((Rolvex.Fx.SoundManagerX.SoundClipId)soundId);

    public static PowerupLog Install()
    {
        var log = new PowerupLog();
        // Reflection finds the private field by name, so renaming it makes this line throw. The
        // log stays installed until the field is written again.
        typeof(SimulationControl).GetField("_recorder", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, log);
        return log;
    }
}

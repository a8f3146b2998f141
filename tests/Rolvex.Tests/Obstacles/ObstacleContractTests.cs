using Rolvex.Engine;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Obstacles;

/// <summary>Every obstacle block in a bare scene keeps the contract the race, catch-up stepping and the recorder rely on.</summary>
public class ObstacleContractTests
{
    const float Dt = 1f / 60f;

    // the frog and the two-way switch are gadgets without an obstacle entry; the menu's elevator has one
    public static IEnumerable<object[]> Kinds() =>
        ObstacleKinds.All.Where(k => k is not ("FROG_MONSTER" or "BLOCK_SWITCH")).Concat(ObstacleKinds.ThreeLanes).Append(ShapeCatalogue.MENU_ELEVATOR).Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Registers_paints_steps_once_a_step_and_round_trips_its_recording_position(string kind)
    {
        using var w = new ObstacleWorld();
        if (kind == ShapeCatalogue.MENU_ELEVATOR) Rolvex.Menu.MenuTemplates.RegisterAll();
        var go = w.Block(kind);
        var s = go.GetComponent<IShuffler>();
        Assert.NotNull(s);
        s.register();
        go.GetComponent<Block>().initialise();

        // painting reaches every named part: none is missing, and coloured parts take the colour
        s.setColour(Block.BlockColour.Red);
        var red = Rolvex.Core.BlockColours.UVOf((int)Block.BlockColour.Red);
        if (s is not (ShufflerCup or ShufflerStarLift or Shuffler03 or Shuffler09 or Shuffler19 or Shuffler20 or ShufflerPassHole))
            Assert.Contains(go.GetComponentsInChildren<MeshRenderer>(true), r => r.Mesh?.Uvs is { Length: > 0 } uv && uv[0] == red);
        s.setColour(3, 2);
        Assert.False(w.Engine.Logged(LogLevel.Error, ShufflerUtils.MISSING_OBJECT), kind);

        // a catch-up step advances the obstacle once by the step; live frames without automatic stepping do not
        SimulationControl.DisableAutoSimulation();
        w.Engine.Frames(1);
        float before = s.GetCurrentRecordingPosition();
        var anim = (s as AnimatedShuffler) is { } a ? FirstAnimator(go) : null;
        var info = anim?.GetCurrentStateInfo(0) ?? default;
        s.fastForwardPhysics(Dt);
        float after = s.GetCurrentRecordingPosition();
        switch (s)
        {
            case TimedTurnShuffler:
                Assert.Equal(before + Dt, after, 5);
                w.Engine.Frames(10);
                Assert.Equal(after, s.GetCurrentRecordingPosition());
                SimulationControl.EnabledAutoSimulation();
                w.Engine.Frames(60);
                Assert.Equal(after + 1f, s.GetCurrentRecordingPosition(), 3);
                break;
            case ShufflerPinballFlipper:
                Assert.Equal(0f, after);
                break;
            case AnimatedShuffler when anim != null && info.Length > 0 && Advances(s):
                float expected = (info.Length * info.NormalizedTime + Dt) % info.Length / info.Length;
                Assert.Equal(expected, after, 4);
                break;
            case AnimatedShuffler:
                Assert.Equal(before, after);
                break;
            case ShufflerHauntedPuppet:
                Assert.Equal(0f, MathF.Floor(after / 10000f));
                break;
            case BoxSwitcher:
                // the exit shown: it turns in live frames only
                Assert.Equal(before, after);
                break;
            default:
                Assert.Equal(0f, before);
                Assert.Equal(0f, after);
                break;
        }

        // the recording position restores what it recorded
        float p = s switch { TimedTurnShuffler => 1.5f, ShufflerPinballFlipper => 0f, AnimatedShuffler => 0.25f, ShufflerHauntedPuppet => 0.25f, BoxSwitcher => 2.5f, _ => 0f };
        s.SetCurrentPlaybackPosition(p);
        (s as BoxSwitcher)?.refreshColour();
        Assert.Equal(p, s.GetCurrentRecordingPosition(), 4);
        s.unregister();
    }

    static bool Advances(IShuffler s) => s is not (ShufflerCrayons or ShufflerGiantFan or ShufflerRouletteRake or ShufflerPinballFlipper);

    static Animator FirstAnimator(GameObject go) =>
        go.GetComponent<Shuffler02>()?.animators.FirstOrDefault() ?? (go.GetComponent<IShuffler>() as SingleAnimatedShuffler)?.anim;
}

/*
 * Drives a BlockModBoxSwitch and mirrors its direction in the scene. Step reads the exit colours
 * once, turns the switch on a timer while autoSimulation is on, and then calls refreshColour,
 * which acts only when the direction differs from lastColor. Recording stores the direction as a
 * number, and playback sets the switch from it; the arrows follow at the next Step.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Direction = Rolvex.BlockModBoxSwitch.Direction;

namespace Rolvex;

/// <summary>Shows a box switch's current exit with coloured arrows and lids, turns it every 0.2 s of live play, and records it.</summary>
public sealed class BoxSwitcher : ShufflerBase
{
    public enum Colours { ORANGE = 0, BLUE = 1, GREEN = 2, PURPLE = 3, YELLOW = 4, RED = 5 }

    public Colours pipeRightColour, pipeForwardColour = Colours.BLUE, pipeLeftColour = Colours.GREEN;
    public BlockModBoxSwitch switcher;
    public GameObject arrowsContainer;
    public GameObject[] arrowColours = Array.Empty<GameObject>(), lidButtonColours = Array.Empty<GameObject>();
    public Vector3 rotationLeft = Vector3.Zero, rotationForward = new(0, 90, 0), rotationRight = new(0, 180, 0);
    public float timer;
    /// <summary>
    /// The direction last shown. As it begins at RIGHT, a switch that also stands there leaves the
    /// arrows and lids untouched until its first turn.
    /// </summary>
    public Direction lastColor = Direction.RIGHT;
    public bool _initialised;

    /// <summary>
    /// Block colours other than the four named ones are shown as RED.
    /// </summary>
    public static Colours ToBoxColour(Block.BlockColour c) => c switch
    {
        Block.BlockColour.Blue => Colours.BLUE,
        Block.BlockColour.Green => Colours.GREEN,
        Block.BlockColour.Orange => Colours.ORANGE,
        Block.BlockColour.Purple => Colours.PURPLE,
        _ => Colours.RED,
    };

    // Painting and the other obstacle operations do nothing: the arrows show the exits' own colours.
    public override void setColour(Block.BlockColour colour) { }
    public override void setColour(int col, int row) { }

    public override void Start() => Step(0f);

    public override void Update() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        // Done on the first step, which Start makes with no time passed; later changes to the
        // exits' colours are not picked up.
        if (!_initialised) { _initialised = true; ReadExits(); }
        if (SimulationControl.autoSimulation && switcher != null)
        {
            timer += dt;
            // The timer restarts from zero and drops the excess: steps of 0.06 turn the switch at
            // 0.24. Marbles leaving the box turn it too, through moveBall.
            if (timer > 0.2f) { switcher.switchNext(); timer = 0f; }
        }
        refreshColour();
    }

    /// <summary>Each exit's arrow and lid take the colour of the pipe that exit leads into (successor 0 right, 1 forward, 2 left, as the switch releases).</summary>
    void ReadExits()
    {
        var outs = GetComponent<Block>()?.path?.outs;
        if (outs == null) return;
        // An exit that is missing or leads to no block gives null, and the colour already in the
        // field stays.
        Colours? Exit(int i) => i < outs.Count && outs[i]?.block != null ? ToBoxColour(outs[i].block.colour) : null;
        pipeRightColour = Exit(0) ?? pipeRightColour;
        pipeForwardColour = Exit(1) ?? pipeForwardColour;
        pipeLeftColour = Exit(2) ?? pipeLeftColour;
    }

    public void refreshColour()
    {
        if (switcher == null || switcher.currentDirection == lastColor) return;
        lastColor = switcher.currentDirection;
        // Everything goes dark first, so only the new exit's pair is lit, and NONE leaves all of
        // it off.
        foreach (var o in arrowColours.Concat(lidButtonColours)) o?.SetActive(false);
        if (lastColor == Direction.NONE) return;
        var (colour, rotation) = lastColor switch
        {
            Direction.RIGHT => (pipeRightColour, rotationRight),
            Direction.FORWARD => (pipeForwardColour, rotationForward),
            _ => (pipeLeftColour, rotationLeft),
        };
        int i = (int)colour;
        // The colour's number is the index into both arrays, so their order must follow Colours; a
        // colour beyond an array's end lights nothing there.
        if (i < arrowColours.Length) arrowColours[i]?.SetActive(true);
        if (i < lidButtonColours.Length) lidButtonColours[i]?.SetActive(true);
        if (arrowsContainer != null) arrowsContainer.Transform.LocalRotation = MathUtil.Euler(rotation);
    }

    /// <summary>
    /// Each number is the middle of the range that playback maps to the same direction: 0.5 lies in
    /// 0 to 1 for LEFT, 1.5 in 1 to 2 for RIGHT, 2.5 in 2 to 3 for FORWARD. For NONE the value lies
    /// beyond 3, which playback ignores.
    /// </summary>
    public override float GetCurrentRecordingPosition() => lastColor switch
    {
        Direction.RIGHT => 1.5f,
        Direction.FORWARD => 2.5f,
        Direction.LEFT => 0.5f,
        _ => 9999f,
    };

    public override void SetCurrentPlaybackPosition(float t)
    {
        if (switcher == null || t >= 3f) return;
        switcher.SetDirection(t < 1f ? Direction.LEFT : t < 2f ? Direction.RIGHT : Direction.FORWARD);
    }
}

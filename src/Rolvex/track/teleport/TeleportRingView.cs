/*
 * Shows one child sprite object at a time and, when animated, steps through the set chosen by
 * view. Setup sorts the children by name and runs once, from Start or from the first animate call,
 * whichever comes first. animate goes back to the colourIndex sprite and arms Tick, which waits
 * out the delay, steps a fixed number of times and stops.
 */
using Rolvex.Engine;

namespace Rolvex;

/// <summary>A ring made of sprite objects that steps through its set a few ticks when animated.</summary>
public sealed class TeleportRingView : Component
{
    public enum ViewType { CIRCLE = 0, TRIANGLE = 1, SQUARE = 2 }

    public ViewType view;
    public int colourIndex;
    public int cIndex;
    public bool animating;
    public GameObject[] rings = Array.Empty<GameObject>(), squares = Array.Empty<GameObject>(), triangles = Array.Empty<GameObject>();
    public GameObject[] current = Array.Empty<GameObject>();
    public int ticksDelay;
    public float tickInterval = 0.075f;
    public int animationTotalTicks = 6;
    public float timer;
    public int ticksLimit;
    public int delaying;
    bool started;

    public override void Start() => Setup();

    public void Setup()
    {
        // Running twice would hide the children again and undo a step in progress.
        if (started) return;
        started = true;
        var children = Transform.Children.Select(c => c.GameObject).ToList();
        foreach (var c in children) c.SetActive(false);
        rings = children.Where(c => c.Name.Contains("ring")).ToArray();
        squares = children.Where(c => c.Name.Contains("square")).ToArray();
        triangles = children.Where(c => c.Name.Contains("triangle")).ToArray();
        current = view switch { ViewType.TRIANGLE => triangles, ViewType.SQUARE => squares, _ => rings };
        if (current.Length == 0) return;
        // The index wraps: colourIndex 5 in a set of 4 shows entry 1.
        cIndex = colourIndex % current.Length;
        current[cIndex].SetActive(true);
    }

    public void animate()
    {
        Setup();
        // A call during a pending delay keeps the remaining wait, so repeated calls do not push
        // the first step back.
        if (delaying <= 0)
        {
            timer = 0f;
            delaying = ticksDelay;
        }
        animating = true;
        ticksLimit = 0;
        if (current.Length == 0) return;
        current[cIndex].SetActive(false);
        cIndex = colourIndex % current.Length;
        current[cIndex].SetActive(true);
    }

    public override void Update() => Tick(Time.DeltaTime);

    public void Tick(float dt)
    {
        if (!animating) return;
        timer += dt;
        if (timer < tickInterval) return;
        // Keeps the overshoot for the next tick; one call makes at most one step, however large dt
        // is.
        timer -= tickInterval;
        delaying--;
        // With ticksDelay 3, two ticks pass idle and the third makes the first step; 0 and 1 both
        // step on the first tick.
        if (delaying > 0) return;
        if (current.Length > 0)
        {
            current[cIndex].SetActive(false);
            cIndex = (cIndex + 1) % current.Length;
            current[cIndex].SetActive(true);
        }
        ticksLimit++;
        // Six steps through a set of 4 end two entries past the start, and that sprite stays shown
        // until the next animate call.
        if (ticksLimit < animationTotalTicks) return;
        animating = false;
        timer = 0f;
        ticksLimit = 0;
    }
}

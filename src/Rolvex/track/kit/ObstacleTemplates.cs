using System.Numerics;
using Rolvex.Engine;
using static Rolvex.ObstacleParts;
using C = Rolvex.Block.BlockColour;

namespace Rolvex;

/// <summary>
/// Builds the parts of each obstacle block on top of its kit pipe: the obstacle component with its authored
/// fields, the named children it paints, its animations and its trigger volumes. Points along the piece are
/// given by t from its entry (0) to its exit (1).
/// </summary>
public static class ObstacleTemplates
{
    static readonly Func<float, PathFrame> Lane = LaneCurves.Straight(4, 1);

    /// <summary>The lane axis at t.</summary>
    static Vector3 Axis(float t) => Lane(t).Origin;
    /// <summary>The centre of a marble resting in the lane at t.</summary>
    static Vector3 Rest(float t) => Axis(t) - new Vector3(0, KitConstants.DOT_DEPTH, 0);
    /// <summary>Just above a marble's top at t, where parts pass over the marbles.</summary>
    static Vector3 Over(float t, float extra = 0f) => Axis(t) + new Vector3(0, 0.12f + extra, 0);

    /// <summary>The lane axis at t raised (or lowered) by <paramref name="dy"/>.</summary>
    static Vector3 At(float t, float dy) => Axis(t) + new Vector3(0, dy, 0);

    /// <summary>
    /// How far parts that pass over the lane reach below the lane axis: negative, they stop just into the top of a
    /// rolling marble (its top is 0.03 above the axis). They touch and press what rolls beneath without throwing it
    /// back: a marble turned round keeps rolling uphill at its minimum speed.
    /// </summary>
    internal const float REACH = -0.02f;
    /// <summary>Height over the lane axis of arms that sweep the lane's floor: a low step the marbles roll over as the arms push them round.</summary>
    internal const float LOW_ARM = -0.28f;

    /// <summary>How high a part that pushes the marbles down the lane lifts to go back over them (and over a hop).</summary>
    const float STROKE_LIFT = 0.5f;

    /// <summary>
    /// A looping clip that moves a part down the lane from <paramref name="from"/> to <paramref name="to"/> in half its
    /// time, lifts it, carries it back over the marbles and lowers it again; <paramref name="phase"/> shifts the start.
    /// </summary>
    static AnimationClip Stroke(string path, Vector3 from, Vector3 to, float seconds, float phase = 0f)
    {
        var lift = new Vector3(0, STROKE_LIFT, 0);
        float h = seconds / 2f, e = seconds * 0.05f;
        var keys = new (float time, Vector3 value)[] { (0f, from), (h, to), (h + e, to + lift), (seconds - e, from + lift), (seconds, from) };
        if (phase > 0f)
        {
            // the same cycle starting later: the keys are turned round by the phase, wrapping at the end
            float p = phase % seconds;
            var shifted = keys.Take(keys.Length - 1).Select(k => ((k.time - p + seconds) % seconds, k.value)).OrderBy(k => k.Item1).ToList();
            var first = Sample(keys, p);
            keys = shifted.Prepend((0f, first)).Append((seconds, first)).ToArray();
        }
        return new AnimationClip("stroke", seconds, loop: true).Position(path, keys);
    }

    /// <summary>The point of a polyline of keys at time t.</summary>
    static Vector3 Sample((float time, Vector3 value)[] keys, float t)
    {
        for (int i = 1; i < keys.Length; i++)
            if (t <= keys[i].time) return Vector3.Lerp(keys[i - 1].value, keys[i].value, (t - keys[i - 1].time) / (keys[i].time - keys[i - 1].time));
        return keys[^1].value;
    }

    /// <summary>Radius of the puppet's solid head.</summary>
    const float HEAD_RADIUS = 0.24f;

    /// <summary>Height of the paddle axis over a marble's top: the paddles (0.4 long) reach 0.11 into the marbles.</summary>
    internal const float PADDLE_AXIS_LIFT = 0.2f;

    static readonly Vector2 White = KitConstants.WHITE_UV, Black = KitConstants.BLACK_UV, Cream = KitConstants.CREAM_UV, Brown = KitConstants.BROWN_UV;

    /// <summary>Readies a template for its kind; false for a type that is not an obstacle kind.</summary>
    public static bool Build(string type, GameObject go)
    {
        var t = go.Transform;
        switch (type)
        {
            case "SHUFFLER_SLIDING_BARS": SlidingBars(go, t); break;
            case "SHUFFLER_PISTON": Piston(go, t); break;
            case "SHUFFLER_PADDLE_AXIS": PaddleAxis(go, t); break;
            case "SHUFFLER_BLADE_WHEEL": BladeWheel(go, t); break;
            case "SHUFFLER_TILT_BARS": TiltBars(go, t); break;
            case "SHUFFLER_TURBINE": Turbine(go, t); break;
            case "SHUFFLER_HAUNTED_PUPPET": Puppet(go, t); break;
            case "SHUFFLER_MOUSE_DOOR": MouseDoor(go, t); break;
            case "SHUFFLER_SPRING_BOX": SpringBox(go, t); break;
            case "SHUFFLER_PIANO": Piano(go, t); break;
            case "SHUFFLER_GIANT_FAN": GiantFan(go, t); break;
            case "SHUFFLER_PINS": Pins(go, t); break;
            case "SHUFFLER_COINS": Coins(go, t); break;
            case "SHUFFLER_TIMER_PINS": TimerPins(go, t); break;
            case ObstacleKinds.BOX_SWITCH: BoxSwitch(go, t); break;
            case "BLOCK_SWITCH": BlockSwitch(go, t); break;
            case "SHUFFLER_CUP": Cup(go, t); break;
            case "SHUFFLER_CLAW": Claw(go, t); break;
            case "SHUFFLER_STAR_LIFT": StarLift(go, t); break;
            case "SHUFFLER_PINBALL": Pinball(go, t); break;
            case "SHUFFLER_FLASH_PLATE": FlashPlate(go, t); break;
            case "SHUFFLER_SMALL_PISTONS": SmallPistons(go, t); break;
            case ObstacleKinds.PISTON_LARGE: PistonLarge(go, t); break;
            case "SHUFFLER_RAMP_BAR": RampBar(go, t); break;
            case "TELEPORT_EXIT": TeleportExit(go, t); break;
            case "FROG_MONSTER": Frog(go, t); break;
            case "SHUFFLER_MIXER": Mixer(go, t); break;
            case "SHUFFLER_SPINNER": Spinner(go, t); break;
            case "SHUFFLER_CRAYONS": Crayons(go, t); break;
            case "SHUFFLER_ROULETTE_RAKE": Rake(go, t); break;
            case "SHUFFLER_SPOON": Spoon(go, t); break;
            case "SHUFFLER_ARCH": go.AddComponent<Shuffler11>(); Arch(t, Paint(C.Green)); Ring(t, "speed_ring", 0.5f, BallModifier.ModifierType.SPEED_BOOSTER, RING_SPEED); break;
            case "SHUFFLER_PIPES": Pipes(go, t); break;
            case "SHUFFLER_HUMP": go.AddComponent<Shuffler13>(); Arch(t, White); SizeRings(t); break;
            case "SHUFFLER_CONFETTI": ConfettiGate(go, t); break;
            case "SHUFFLER_GAP": go.AddComponent<Shuffler19>(); Gantry(t, "post", 0.5f, Brown); break;
            case "SHUFFLER_PLAIN": go.AddComponent<Shuffler20>(); Gantry(t, "post", 0.3f, White); Gantry(t, "post2", 0.7f, White); break;
            case "SHUFFLER_PASS_HOLE": go.AddComponent<ShufflerPassHole>(); Box(t, "rim", Over(0.5f, 0.2f), new Vector3(0.4f, 0.03f, 0.03f), Black); break;
            case "FINISH_LINE_MASSIVE": MassiveFinish(go, t); break;
            case ObstacleKinds.TIME_TRIAL_CHECKPOINT: CheckPoint(go, t); break;
            default: return false;
        }
        return true;
    }

    /// <summary>A side post pair holding parts over the lane at t.</summary>
    static void Gantry(Transform t, string name, float at, Vector2 uv)
    {
        var p = Axis(at);
        Box(t, name, p + new Vector3(-0.42f, 0.05f, 0), new Vector3(0.04f, 0.3f, 0.04f), uv);
        Box(t, name + "_r", p + new Vector3(0.42f, 0.05f, 0), new Vector3(0.04f, 0.3f, 0.04f), uv);
    }

    static void SlidingBars(GameObject go, Transform t)
    {
        var s = go.AddComponent<Shuffler02>();
        Box(t, "Border", Axis(0.5f) + new Vector3(-0.46f, 0.32f, 0), new Vector3(0.03f, 0.03f, 1.9f), Paint(C.Green));
        var animators = new List<Animator>();
        string[] names = { "Shuffler02_Bar_0Holes", "Shuffler02_Bar_0Holes (1)", "Shuffler02_Bar_0Holes (2)", "Shuffler02_Bar_0Holes (3)" };
        for (int i = 0; i < 4; i++)
        {
            float at = 0.2f + 0.2f * i;
            // bars across the top of the lane, sliding down the lane through the marbles' tops and back over them: they push
            // the marbles on (a bar pushing them back up the lane would turn them round for good)
            var mid = At(at, 0.04f - REACH);
            var a = mid + new Vector3(0, 0, 0.3f);
            // at rest (before the obstacle is armed) the bar waits lifted over the lane
            var bar = Box(t, names[i], a + new Vector3(0, STROKE_LIFT, 0), new Vector3(0.3f, 0.04f, 0.04f), Paint(C.Green), solid: true, moves: true);
            var b = mid + new Vector3(0, 0, -0.3f);
            var anim = Animate(bar, ("slide", Stroke("", a, b, 1.6f)));
            anim.Enabled = false;
            animators.Add(anim);
        }
        s.animators = animators.ToArray();
    }

    static void Piston(GameObject go, Transform t)
    {
        var s = go.AddComponent<Shuffler04>();
        Box(t, "Shuffler04_Base", Axis(0.5f) + new Vector3(0.5f, -0.2f, 0), new Vector3(0.12f, 0.25f, 0.3f), Paint(C.Green));
        // up, clear of a hopping marble
        var up = Over(0.5f, 0.5f);
        var head = Box(t, "head", up, new Vector3(0.22f, 0.05f, 0.22f), White, solid: true, moves: true);
        Box(head.Transform, "rod", new Vector3(0, 0.2f, 0), new Vector3(0.04f, 0.2f, 0.04f), Black);
        // comes down into the lane, holds the marbles back for a while and lifts again
        var down = At(0.5f, 0.05f - REACH);
        s.anim = Animate(go, ("pump", new AnimationClip("pump", 2.4f, loop: true)
            .Position("head", (0f, up), (0.7f, down), (1.4f, down), (2f, up), (2.4f, up))));
        s.anim.Enabled = false;
    }

    static void PaddleAxis(GameObject go, Transform t)
    {
        var s = go.AddComponent<Shuffler08>();
        // low enough that the paddles sweep through the tops of the marbles below and push them on down the lane
        var axis = Box(t, "Shuffler08_Axis", Over(0.5f, PADDLE_AXIS_LIFT), new Vector3(0.5f, 0.035f, 0.035f), Paint(C.Green), solid: true, moves: true);
        for (int i = 0; i < 4; i++)
        {
            var paddle = new GameObject("paddle" + i, axis.Transform);
            paddle.Transform.LocalRotation = MathUtil.Euler(90f * i, 0, 0);
            Box(paddle.Transform, "blade", new Vector3(0, 0.22f, 0), new Vector3(0.2f, 0.18f, 0.015f), White, solid: true);
        }
        s.anim = Animate(go, ("turn", Spin("Shuffler08_Axis", Vector3.UnitX, 2f)));
    }

    static void BladeWheel(GameObject go, Transform t)
    {
        var s = go.AddComponent<Shuffler07>();
        Gantry(t, "post", 0.5f, Brown);
        var blades = new List<Transform>();
        for (int i = 0; i < 3; i++)
        {
            // each blade turns about its hub low in the lane, sweeping the marbles round
            var hub = Round(t, "blade" + i, At(0.3f + 0.2f * i, LOW_ARM), new Vector3(0.05f, 0.05f, 0.05f), Black);
            Box(hub.Transform, "arm", Vector3.Zero, new Vector3(0.15f, 0.02f, 0.04f), Paint(C.Green), solid: true, moves: true);
            blades.Add(hub.Transform);
        }
        s.blades = blades.ToArray();
    }

    static void TiltBars(GameObject go, Transform t)
    {
        var s = go.AddComponent<Shuffler10>();
        Box(t, "Shuffler10_Base", Axis(0.5f) + new Vector3(-0.5f, -0.25f, 0), new Vector3(0.05f, 0.2f, 1.6f), Paint(C.Green));
        string[] names = { "Shuffler10_Bar_L_Dw", "Shuffler10_Bar_L_Up", "Shuffler10_Bar_R_Dw", "Shuffler10_Bar_R_Up", "Shuffler10_U_Dw", "Shuffler10_U_Up" };
        var pieces = new List<Transform>();
        for (int i = 0; i < names.Length; i++)
        {
            // flaps in the lane's floor turning about their long axis: standing up they are a step the marbles climb, lying down they let them over
            var bar = Box(t, names[i], At(0.12f + 0.15f * i, -0.29f), new Vector3(0.16f, 0.02f, 0.08f), i % 2 == 0 ? Paint(C.Green) : White, solid: true, moves: true);
            pieces.Add(bar.Transform);
        }
        s.pieces = pieces.ToArray();
    }

    static void Turbine(GameObject go, Transform t)
    {
        var s = go.AddComponent<Shuffler05>();
        Box(t, "Shuffler05_Base", Axis(0.5f) + new Vector3(0, 0.62f, 0), new Vector3(0.08f, 0.08f, 0.08f), Paint(C.Green));
        Gantry(t, "post", 0.5f, Brown);
        var group = new GameObject("group", t);
        group.Transform.LocalPosition = At(0.5f, LOW_ARM);
        for (int i = 0; i < 4; i++)
        {
            var blade = new GameObject("blade" + i, group.Transform);
            blade.Transform.LocalRotation = MathUtil.Euler(0, 90f * i, 0);
            Box(blade.Transform, "vane", new Vector3(0.08f, 0, 0), new Vector3(0.07f, 0.02f, 0.05f), White, solid: true, moves: true);
        }
        s.group = group.Transform;
    }

    static void Puppet(GameObject go, Transform t)
    {
        var s = go.AddComponent<ShufflerHauntedPuppet>();
        // the head hangs over the lane just before the mouth: its chin brushes the marbles it is about to swallow
        var p = At(0.2f, HEAD_RADIUS - REACH);
        var head = Round(t, "head", p, new Vector3(0.28f, 0.26f, 0.24f), Cream);
        Follower(head).AddComponent<SphereCollider>().Radius = HEAD_RADIUS;
        Round(head.Transform, "eye_l", new Vector3(-0.1f, 0.05f, 0.21f), new Vector3(0.05f, 0.06f, 0.03f), Black);
        Round(head.Transform, "eye_r", new Vector3(0.1f, 0.05f, 0.21f), new Vector3(0.05f, 0.06f, 0.03f), Black);
        Round(t, "haunted_puppet_ear_elbow_join_l", p + new Vector3(-0.24f, 0.21f, 0), new Vector3(0.08f, 0.08f, 0.08f), Paint(C.Green));
        Round(t, "haunted_puppet_ear_elbow_join_r", p + new Vector3(0.24f, 0.21f, 0), new Vector3(0.08f, 0.08f, 0.08f), Paint(C.Green));
        var relay = Trigger<ShufflerCollisionTrigger>(t, "mouth", Rest(0.25f), new Vector3(0.5f, 0.5f, 0.3f));
        relay.shuffler = go;
        s.droppingPoint = Point(t, "droppingPoint", Rest(0.85f) + new Vector3(0, 0.05f, 0));
        AnimationClip Bob(string name, float amp, float secs) =>
            new AnimationClip(name, secs, loop: true).Position("head", (0f, p), (secs / 2f, p + new Vector3(0, amp, 0)), (secs, p));
        s.anim = Animate(go, ("IDLE", Bob("IDLE", 0.03f, 2f)), ("HAPPY", Bob("HAPPY", 0.08f, 0.6f)), ("RELEASE", Bob("RELEASE", 0.15f, 0.4f)));
        var c = s.anim.Controller;
        c.GetState("IDLE").When("state", 1, "HAPPY").When("state", 2, "RELEASE");
        c.GetState("HAPPY").When("state", 2, "RELEASE").When("state", 0, "IDLE");
        c.GetState("RELEASE").When("state", 0, "IDLE").When("state", 1, "HAPPY");
    }

    static Animator Door(Transform t, string name, Vector3 at)
    {
        var door = Box(t, name, at, new Vector3(0.26f, 0.2f, 0.02f), White, solid: true, moves: true);
        var closed = new AnimationClip("closed", 0.3f).Position("", (0f, at), (0.3f, at));
        var open = new AnimationClip("open", 0.3f).Position("", (0f, at), (0.3f, at + new Vector3(0, 0.6f, 0)));
        var a = Animate(door, ("closed", closed), ("open", open));
        a.Controller.GetState("closed").When("state", false, "open");
        a.Controller.GetState("open").When("state", true, "closed");
        a.SetBool("state", true);
        a.Enabled = false;
        return a;
    }

    static void MouseDoor(GameObject go, Transform t)
    {
        var s = go.AddComponent<ShufflerMouseDoor>();
        string[] parts = { "elbow_in", "love_pipe", "peace_pipe", "wealth_pipe", "love_exit", "peace_exit", "wealth_exit", "spiral" };
        for (int i = 0; i < parts.Length; i++)
            Box(t, parts[i], Axis(0.1f + 0.11f * i) + new Vector3(i % 2 == 0 ? -0.48f : 0.48f, 0.1f, 0), new Vector3(0.05f, 0.12f, 0.2f), Paint(C.Green));
        // closed, the entry door reaches into the marbles' tops; open, it is clear above the lane
        s.inDoor = Door(t, "in_door", At(0.3f, 0.2f - REACH));
        Trigger<SimpleTriggerBox>(t, "BOX_TRIGGER_before_enter", Rest(0.12f), new Vector3(0.5f, 0.5f, 0.2f));
        Trigger<SimpleTriggerBox>(t, "BOX_TRIGGER_after_enter", Rest(0.36f), new Vector3(0.5f, 0.5f, 0.2f));
        Trigger<SimpleTriggerBox>(t, "BOX_TRIGGER_capture", Rest(0.45f), new Vector3(0.5f, 0.5f, 0.2f));
        var exits = new List<Animator>();
        var back = MathUtil.Euler(0, 180f, 0);
        for (int i = 0; i < 3; i++)
        {
            float at = 0.66f + 0.08f * i;
            Point(t, "BOX_TRIGGER_exit" + i, Rest(at) + new Vector3((i - 1) * 0.08f, 0.04f, 0), back);
            // just above a rolling marble, just touching the marble let out beneath it as it opens
            exits.Add(Door(t, "exit_door" + i, At(at, 0.25f)));
        }
        s.exitDoors = exits.ToArray();
    }

    static void SpringBox(GameObject go, Transform t)
    {
        var s = go.AddComponent<ShufflerSpring>();
        Box(t, "menu_straight", Axis(0.2f) + new Vector3(0, -0.36f, 0), new Vector3(0.3f, 0.03f, 0.3f), Paint(C.Green));
        Box(t, "menu_straight_start", Axis(0.2f) + new Vector3(0, -0.3f, 0.25f), new Vector3(0.3f, 0.06f, 0.05f), Paint(C.Green));
        // The push comes from far behind along the lane, so the spring's fall-off leaves a kick of a few metres a second.
        s.spring = Point(t, "spring", Rest(0.3f) + new Vector3(0, ShufflerSpring.CENTRE_DROP, 5.3f));
        s.ballPos = Point(t, "ballPos", Rest(0.3f));
        var relay = Trigger<ShufflerCollisionTrigger>(t, "plate", Rest(0.3f), new Vector3(0.5f, 0.5f, 0.2f));
        relay.shuffler = go;
        // the plunger waits above the lane behind the plate; from the first shot on it keeps dropping behind the plate and
        // striking down the lane, on the marble just placed there and on those rolling in
        var up = Rest(0.3f) + new Vector3(0, 0.85f, 0.22f);
        var plunger = Box(t, "plunger", up, new Vector3(0.12f, 0.12f, 0.04f), White, solid: true, moves: true);
        var low = Rest(0.3f) + new Vector3(0, 0.02f, 0.22f);
        s.anim = Animate(plunger, ("bounce", new AnimationClip("bounce", 0.8f, loop: true)
            .Position("", (0f, low), (0.06f, low + new Vector3(0, 0, -0.27f)), (0.4f, up), (0.8f, up))));
        s.anim.Enabled = false;
    }

    static void Piano(GameObject go, Transform t)
    {
        var s = go.AddComponent<Shuffler06>();
        Box(t, "Shuffler06_Base", Axis(0.5f) + new Vector3(0.5f, -0.2f, 0), new Vector3(0.08f, 0.1f, 1.9f), Paint(C.Green));
        Box(t, "Shuffler06_Line", Axis(0.5f) + new Vector3(-0.5f, -0.2f, 0), new Vector3(0.08f, 0.1f, 1.9f), Paint(C.Green));
        var keys = new List<Transform>();
        for (int i = 0; i < 8; i++)
        {
            float at = 0.08f + 0.12f * i;
            var key = Box(t, "key" + i, Rest(at) - new Vector3(0, KitConstants.MARBLE_RADIUS + 0.012f, 0), new Vector3(0.13f, 0.01f, 0.2f), i % 2 == 0 ? White : Black, solid: true);
            key.AddComponent<PianoKey>().key_index = i;
            keys.Add(key.Transform);
        }
        s.keys = keys.ToArray();
    }

    static void GiantFan(GameObject go, Transform t)
    {
        var s = go.AddComponent<ShufflerGiantFan>();
        Box(t, "giant_fan_ramp", At(0.05f, 0.38f - REACH) + new Vector3(0, 0.2f, 0.05f), new Vector3(0.42f, 0.25f, 0.02f), Paint(C.Green));
        var rotor = new GameObject("rotor", t);
        rotor.Transform.LocalPosition = At(0.05f, 0.38f - REACH);
        for (int i = 0; i < 3; i++)
        {
            var blade = new GameObject("blade" + i, rotor.Transform);
            blade.Transform.LocalRotation = MathUtil.Euler(0, 0, 120f * i);
            Box(blade.Transform, "vane", new Vector3(0, 0.2f, 0), new Vector3(0.06f, 0.18f, 0.01f), White, solid: true, moves: true);
        }
        s.anim = Animate(go, ("blow", Spin("rotor", Vector3.UnitZ, 2f)));
        // The wind blows along the lane (the volume's left is the travel direction) over a short stretch in front of the fan.
        var wind = Trigger<GiantFanCollider>(t, "wind", Rest(0.12f), new Vector3(0.4f, 0.6f, 0.6f));
        wind.Transform.LocalRotation = MathUtil.Euler(0, -90f, 0);
    }

    static void Pins(GameObject go, Transform t)
    {
        go.AddComponent<ShufflerBaseColour>();
        Box(t, "base", Axis(0.5f) + new Vector3(0, -0.38f, 0), new Vector3(0.4f, 0.03f, 1.9f), Paint(C.Green));
        for (int i = 0; i < 6; i++)
        {
            float at = 0.1f + 0.15f * i;
            // Near the walls, one side then the other: marbles that roll off the middle ring them; the middle stays free.
            var pin = Box(t, "pin" + i, Rest(at) + new Vector3(i % 2 == 0 ? -0.21f : 0.21f, 0.05f, 0), new Vector3(0.02f, 0.08f, 0.02f), White, solid: true);
            pin.AddComponent<PinHit>();
        }
    }

    /// <summary>Power-up pins along the walls: a speed pin, a shrink pin at full time and a jump pin at half time.</summary>
    static void TimerPins(GameObject go, Transform t)
    {
        go.AddComponent<ShufflerBaseColour>();
        Box(t, "base", Axis(0.5f) + new Vector3(0, -0.38f, 0), new Vector3(0.4f, 0.03f, 1.9f), Paint(C.Green));
        var kinds = new[] { (PowerupType.SPEED, 0f), (PowerupType.SHRINK, TimerPin.MAX_TIME), (PowerupType.JUMP, TimerPin.MAX_TIME * 0.5f) };
        for (int i = 0; i < kinds.Length; i++)
        {
            var post = Box(t, "timer_pin" + i, Rest(0.25f + 0.25f * i) + new Vector3(i % 2 == 0 ? -0.18f : 0.18f, 0.02f, 0), new Vector3(0.03f, 0.1f, 0.03f), White, solid: true);
            var pin = post.AddComponent<TimerPin>();
            GameObject Look(string name, Block.BlockColour colour)
            {
                var look = Round(post.Transform, name, new Vector3(0, 0.12f, 0), new Vector3(0.05f, 0.05f, 0.05f), Paint(colour));
                Box(look.Transform, "icon", new Vector3(0, 0.05f, 0), new Vector3(0.02f, 0.02f, 0.02f), White);
                return look;
            }
            pin.speed = Look("speed", C.Orange);
            pin.jump = Look("jump", C.Green);
            pin.shrink = Look("shrink", C.Purple);
            pin.time = Look("time", C.Blue);
            pin.elapsedTime = kinds[i].Item2;
            pin.setType(kinds[i].Item1);
        }
    }

    /// <summary>
    /// The box switch in its own frame (marbles roll in along -x): a volume inside the housing that takes them, and
    /// on the lid an arrow and a button in each exit colour, shown one at a time by the switcher.
    /// </summary>
    static void BoxSwitch(GameObject go, Transform t)
    {
        var block = go.GetComponent<Block>();
        var switcher = Trigger<BlockModBoxSwitch>(t, "switch_volume", new Vector3(-0.9f, -0.3f, 0f), new Vector3(0.6f, 0.7f, 0.7f));
        switcher.block = block;
        var view = go.AddComponent<BoxSwitcher>();
        view.switcher = switcher;
        var arrows = new GameObject("arrows", t);
        arrows.Transform.LocalPosition = new Vector3(-1.2f, 0.27f, 0f);
        view.arrowsContainer = arrows;
        var colours = new[] { C.Orange, C.Blue, C.Green, C.Purple, C.Yellow, C.Red };
        view.arrowColours = new GameObject[colours.Length];
        view.lidButtonColours = new GameObject[colours.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            var uv = Paint(colours[i]);
            // the arrow points along -z with no turn: the left exit
            var arrow = Box(arrows.Transform, "arrow_" + colours[i], Vector3.Zero, new Vector3(0.08f, 0.02f, 0.4f), uv);
            Box(arrow.Transform, "head", new Vector3(0f, 0f, -0.45f), new Vector3(0.2f, 0.02f, 0.08f), uv);
            arrow.SetActive(false);
            view.arrowColours[i] = arrow;
            var lid = Round(t, "lid_" + colours[i], new Vector3(-0.6f, 0.3f, 0.8f), new Vector3(0.12f, 0.05f, 0.12f), uv);
            lid.SetActive(false);
            view.lidButtonColours[i] = lid;
        }
    }

    /// <summary>
    /// The two-way switch: two alternative child blocks, a low ridge across the left half of the lane or across its
    /// right half, and a button beside the pipe that the player taps to show the other.
    /// </summary>
    static void BlockSwitch(GameObject go, Transform t)
    {
        GameObject Ridge(string name, float side, Block.BlockColour colour)
        {
            var ridge = Box(t, name, Rest(0.5f) + new Vector3(side, -0.13f, 0f), new Vector3(0.13f, 0.04f, 0.06f), Paint(colour), solid: true);
            var block = ridge.AddComponent<Block>();
            block.isChild = true;
            block.combineWithBigMesh = false;
            block.typeDto = new JsonDtos.BlockTypeDto { name = "BLOCK_SWITCH_" + name[^1..].ToUpperInvariant() };
            return ridge;
        }
        var button = Box(t, "switch_button", Axis(0.5f) + new Vector3(0.75f, -0.1f, 0f), new Vector3(0.15f, 0.15f, 0.15f), Paint(C.Red), solid: true);
        var switcher = button.AddComponent<BlockSwitcher>();
        switcher.a = Ridge("block_a", -0.12f, C.Yellow);
        switcher.b = Ridge("block_b", 0.12f, C.Purple);
    }

    static void Coins(GameObject go, Transform t)
    {
        go.AddComponent<ShufflerBaseColour>();
        Box(t, "base", Axis(0.5f) + new Vector3(0, -0.38f, 0), new Vector3(0.4f, 0.03f, 1.9f), Paint(C.Green));
        var yellow = Paint(C.Yellow);
        for (int i = 0; i < 3; i++)
        {
            var holder = new GameObject("coin_holder" + i, t);
            holder.AddComponent<Collectible>().Type = Collectible.CollectibleType.Coin;
            var hit = Trigger<CoinHit>(holder.Transform, "coin_trigger", Rest(0.25f + 0.25f * i), new Vector3(0.4f, 0.4f, 0.2f));
            hit.coin = Round(holder.Transform, "coin", Rest(0.25f + 0.25f * i) + new Vector3(0, 0.05f, 0), new Vector3(0.1f, 0.1f, 0.02f), yellow);
            hit.blast = Round(holder.Transform, "blast", Rest(0.25f + 0.25f * i), new Vector3(0.22f, 0.22f, 0.22f), White);
            hit.blast.SetActive(false);
        }
    }

    static void Cup(GameObject go, Transform t)
    {
        var s = go.AddComponent<ShufflerCup>();
        // the cup is the lane's floor over a stretch after the touch: it tips up at its back and rolls the marbles on down the lane
        var cup = Box(t, "cup", At(0.66f, -KitConstants.PIPE_RADIUS - 0.01f), new Vector3(0.15f, 0.02f, 0.3f), Paint(C.Green), solid: true, moves: true);
        s.anim = Animate(cup, ("tip", new AnimationClip("tip", 0.6f).Rotation("", (0f, Vector3.Zero), (0.2f, new Vector3(-25f, 0, 0)), (0.6f, Vector3.Zero))));
        s.anim.Enabled = false;
        var relay = Trigger<ShufflerCollisionTrigger>(t, "cup_touch", Rest(0.5f), new Vector3(0.5f, 0.5f, 0.3f));
        relay.shuffler = go;
    }

    static void Claw(GameObject go, Transform t)
    {
        var s = go.AddComponent<ShufflerClaw>();
        Box(t, "base", Axis(0.5f) + new Vector3(0.55f, 0.1f, 0), new Vector3(0.05f, 0.45f, 0.05f), Paint(C.Green));
        var claw = Box(t, "claw", Over(0.5f, 0.6f), new Vector3(0.22f, 0.04f, 0.12f), Black, solid: true, moves: true);
        // the fingers close round the sides of the lane and the claw's palm comes down on the marbles' tops
        Box(claw.Transform, "finger_l", new Vector3(-0.2f, -0.06f, 0), new Vector3(0.02f, 0.06f, 0.02f), White, solid: true);
        Box(claw.Transform, "finger_r", new Vector3(0.2f, -0.06f, 0), new Vector3(0.02f, 0.06f, 0.02f), White, solid: true);
                // comes down fast, holds the marbles beneath it pressed for a while and lifts again
        var high = Over(0.5f, 0.6f);
        var low = At(0.5f, 0.04f - REACH);
        s.anim = Animate(go, ("grab", new AnimationClip("grab", 2f, loop: true).Position("claw", (0f, high), (0.2f, low), (1.6f, low), (1.8f, high), (2f, high))));
        s.anim.Enabled = false;
        Trigger<ShufflerCollisionTrigger>(t, "claw_touch", Rest(0.3f), new Vector3(0.5f, 0.5f, 0.3f)).shuffler = go;
    }

    static void StarLift(GameObject go, Transform t)
    {
        var s = go.AddComponent<ShufflerStarLift>();
        var stars = new List<Transform>();
        for (int i = 0; i < 3; i++)
        {
            var star = new GameObject("star" + i, t);
            // at the wall, low: the turning points sweep up through the side of the lane and lift the marbles there
            star.Transform.LocalPosition = At(0.25f + 0.25f * i, -0.12f) + new Vector3(i % 2 == 0 ? -0.32f : 0.32f, 0, 0);
            star.AddComponent<MeshRenderer>();
            for (int k = 0; k < 5; k++)
            {
                var ray = new GameObject("ray" + k, star.Transform);
                ray.Transform.LocalRotation = MathUtil.Euler(0, 0, 72f * k);
                Box(ray.Transform, "point", new Vector3(0, 0.1f, 0), new Vector3(0.03f, 0.1f, 0.02f), Paint(C.Yellow), solid: true, moves: true);
            }
            stars.Add(star.Transform);
        }
        s.stars = stars.ToArray();
        s.Enabled = false;
        var pad = Box(t, "lift_pad", Rest(0.1f) - new Vector3(0, KitConstants.MARBLE_RADIUS + 0.012f, 0), new Vector3(0.14f, 0.01f, 0.2f), White, solid: true);
        pad.AddComponent<ShufflerStarLiftTrigger>().lift = s;
    }

    static void Pinball(GameObject go, Transform t)
    {
        var s = go.AddComponent<ShufflerPinballFlipper>();
        Box(t, "base", Axis(0.5f) + new Vector3(0, -0.38f, 0), new Vector3(0.4f, 0.03f, 1.9f), Paint(C.Green));
        var flippers = new List<Animator>();
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            // Hinged at the wall at the marbles' height, lying along it just out of their reach with its free end up
            // the lane. Every so often it swings its free end in and down the lane and strikes the marbles there from
            // behind, so its kick (against the contact) sends them on down the lane; a flipper standing in their way
            // would kick them back up it.
            var pivot = Follower(new GameObject("flipper_pivot" + i, t));
            pivot.Transform.LocalPosition = Rest(0.45f + 0.25f * i) + new Vector3(0.31f * side, 0, 0);
            var f = Box(pivot.Transform, "flipper" + i, new Vector3(0, 0, 0.13f), new Vector3(0.02f, 0.04f, 0.13f), White, solid: true);
            var swing = new Vector3(0, -50f * side, 0);
            var a = Animate(pivot, ("flip", new AnimationClip("flip", FLIP_CYCLE, loop: true).Rotation("",
                (0f, Vector3.Zero), (FLIP_CYCLE - 0.4f, Vector3.Zero), (FLIP_CYCLE - 0.3f, swing), (FLIP_CYCLE, Vector3.Zero))));
            flippers.Add(a);
            var flipper = f.AddComponent<PinballFlipper>();
            flipper.anim = a;
            // its sound comes from the flipper itself
            flipper.audioSource = f.AddComponent<AudioSource>();
            flipper.audioSource.SpatialBlend = 1f;
        }
        s.flippers = flippers.ToArray();
    }

    /// <summary>Seconds between two swings of a flipper that nothing touched.</summary>
    const float FLIP_CYCLE = 1.6f;

    static void FlashPlate(GameObject go, Transform t)
    {
        var s = go.AddComponent<ShufflerFlashGordon>();
        // the plate is the lane's floor there: it turns under the marbles rolling over it and spins them
        Box(t, "flash_gordon_plate", At(0.5f, -KitConstants.PIPE_RADIUS), new Vector3(0.16f, 0.02f, 0.16f), Paint(C.Green), solid: true, moves: true);
        Box(t, "flash_gordon_tray", Axis(0.5f) + new Vector3(0, -0.4f, 0), new Vector3(0.36f, 0.02f, 0.5f), Paint(C.Green));
        s.anim = Animate(go, ("spin", Spin("flash_gordon_plate", Vector3.UnitY, 1.5f)));
    }

    static void SmallPistons(GameObject go, Transform t)
    {
        var s = go.AddComponent<ShufflerSmallPistons>();
        Box(t, "base", Axis(0.5f) + new Vector3(0.5f, 0.05f, 0), new Vector3(0.05f, 0.2f, 1.8f), Paint(C.Green));
        var holder = new GameObject("pistons", t);
        for (int i = 0; i < 3; i++)
            Box(holder.Transform, "piston" + i, At(0.25f + 0.25f * i, 0.06f + 0.15f - REACH), new Vector3(0.08f, 0.06f, 0.08f), White, solid: true, moves: true);
        s.anim = Animate(go, ("pump", Shuttle("pistons", Vector3.Zero, new Vector3(0, -0.15f, 0), 0.8f)));
    }

    /// <summary>
    /// The large piston over a three-lane straight: a beam over the guard holds a crossbar that comes down with a head
    /// over each lane, holds the marbles of all three lanes back for a while and lifts clear of a hop again.
    /// </summary>
    static void PistonLarge(GameObject go, Transform t)
    {
        var s = go.AddComponent<ShufflerPistonLarge>();
        var centre = Axis(0.5f) + new Vector3(1f, 0, 0);
        Box(t, "large_piston_3lanes_top", centre + new Vector3(0, PieceMeshes.LID_HEIGHT + 0.3f, 0), new Vector3(1.5f, 0.05f, 0.12f), Paint(C.Green));
        // the crossbar rides 0.25 over the heads' faces
        const float BAR = 0.25f;
        var up = centre + new Vector3(0, 0.12f + 0.5f + BAR, 0);
        var down = centre + new Vector3(0, 0.05f - REACH + BAR, 0);
        var bar = Box(t, "large_piston_3lanes_mid", up, new Vector3(1.3f, 0.04f, 0.06f), White);
        var heads = Box(bar.Transform, "large_piston_3lanes_bot", new Vector3(0, -BAR * 0.5f, 0), new Vector3(0.03f, BAR * 0.5f, 0.03f), Black);
        for (int lane = 0; lane < 3; lane++)
            Box(heads.Transform, "head" + lane, new Vector3(lane - 1f, -BAR * 0.5f, 0), new Vector3(0.22f, 0.05f, 0.22f), White, solid: true, moves: true);
        s.anim = Animate(go, ("pump", new AnimationClip("pump", 3f, loop: true)
            .Position("large_piston_3lanes_mid", (0f, up), (0.8f, down), (1.7f, down), (2.4f, up), (3f, up))));
    }

    static void RampBar(GameObject go, Transform t)
    {
        go.AddComponent<Shuffler01>();
        Box(t, "Shuffler01_Ramp", Axis(0.5f) + new Vector3(0, -0.38f, 0), new Vector3(0.42f, 0.03f, 1.9f), Paint(C.Green));
        Box(t, "Shuffler01_Bar", Over(0.5f, 0.3f), new Vector3(0.42f, 0.04f, 0.04f), Paint(C.Green));
        Gantry(t, "post", 0.5f, Brown);
    }

    static void TeleportExit(GameObject go, Transform t)
    {
        go.AddComponent<TeleportMasterControl>();
        // The entry swallows the marbles near the start of the piece, the exit lets them out further down.
        Box(t, "portal_in", Over(0.15f, 0.1f), new Vector3(0.36f, 0.04f, 0.04f), Paint(C.Purple));
        var exit = new GameObject("teleport_exit", t);
        exit.Transform.LocalPosition = Rest(0.75f) + new Vector3(0, 0.03f, 0);
        exit.Transform.LocalRotation = MathUtil.Euler(0, 0, 0);
        var control = exit.AddComponent<TeleportControl>();
        control.startingPath = go.GetComponent<Block>();
        Box(t, "portal_out", Over(0.75f, 0.1f), new Vector3(0.36f, 0.04f, 0.04f), Paint(C.Purple));
        var rings = new GameObject("rings_out", t);
        control.teleportOutRings = rings;
        RingView(rings.Transform, Over(0.75f, 0.25f));
        var entry = new GameObject("rings_in", t);
        entry.AddComponent<TeleportRingsContainer>();
        RingView(entry.Transform, Over(0.15f, 0.25f));
    }

    static void RingView(Transform parent, Vector3 at)
    {
        var holder = new GameObject("ring_holder", parent);
        var view = new GameObject("view", holder.Transform);
        view.Transform.LocalPosition = at;
        C[] colours = { C.Purple, C.Blue, C.Green, C.Yellow, C.Orange, C.Red };
        for (int i = 0; i < colours.Length; i++) Round(view.Transform, "ring" + i, Vector3.Zero, new Vector3(0.12f, 0.12f, 0.02f), Paint(colours[i]));
        view.AddComponent<TeleportRingView>();
    }

    static void Mixer(GameObject go, Transform t)
    {
        var s = go.AddComponent<Shuffler03>();
        // The bowl is a heavy cross low in the lane, free to turn about its own upright axis under the mixer's torque;
        // the lid closes the lane after it, so the marbles are stirred until the mixer opens.
        // (a little higher than the other sweeping arms: the bowl is a free body and must not touch the pipe)
        var bowl = Round(t, "bowl", At(0.5f, LOW_ARM + 0.04f), new Vector3(0.15f, 0.02f, 0.15f), Paint(C.Green));
        Box(bowl.Transform, "paddle", Vector3.Zero, new Vector3(0.15f, 0.02f, 0.03f), White, solid: true);
        Box(bowl.Transform, "paddle2", Vector3.Zero, new Vector3(0.03f, 0.02f, 0.15f), White, solid: true);
        var body = bowl.AddComponent<Rigidbody>();
        body.Mass = MIXER_MASS;
        body.AngularDrag = MIXER_ANGULAR_DRAG;
        body.UseGravity = false;
        body.IsKinematic = true;
        s.machineMixer = body;
        s.lid = Box(t, "lid", At(0.62f, -0.12f), new Vector3(0.3f, 0.2f, 0.03f), White, solid: true);
        s.switchON = Box(t, "switch_on", Axis(0.2f) + new Vector3(0.5f, 0.1f, 0), new Vector3(0.04f, 0.04f, 0.04f), Paint(C.Green));
        s.switchOFF = Box(t, "switch_off", Axis(0.2f) + new Vector3(0.5f, 0.1f, 0), new Vector3(0.04f, 0.04f, 0.04f), Black);
    }

    /// <summary>The mixer bowl's mass and per-second angular drag: at full torque it turns about half a turn a second.</summary>
    internal const float MIXER_MASS = 500000f, MIXER_ANGULAR_DRAG = 8f;

    static void Spinner(GameObject go, Transform t)
    {
        var s = go.AddComponent<Shuffler09>();
        // a turnstile low in the lane
        var top = Box(t, "top", At(0.5f, LOW_ARM), new Vector3(0.15f, 0.02f, 0.04f), White, solid: true, moves: true);
        Box(top.Transform, "cross", Vector3.Zero, new Vector3(0.04f, 0.02f, 0.15f), Paint(C.Green), solid: true);
        s.anim = Animate(go, ("spin", Spin("top", Vector3.UnitY, 1.2f)));
        s.anim.Enabled = false;
    }

    static void Crayons(GameObject go, Transform t)
    {
        var s = go.AddComponent<ShufflerCrayons>();
        Box(t, "base", Axis(0.5f) + new Vector3(-0.5f, 0f, 0), new Vector3(0.06f, 0.25f, 1.6f), Paint(C.Green));
        var row = new GameObject("crayons", t);
        C[] colours = { C.Red, C.Yellow, C.Blue, C.Purple, C.Orange };
        for (int i = 0; i < colours.Length; i++)
            Box(row.Transform, "crayon" + i, At(0.15f + 0.17f * i, 0.12f - REACH) + new Vector3((i % 2 == 0 ? -1 : 1) * 0.08f, 0, 0), new Vector3(0.03f, 0.12f, 0.03f), Paint(colours[i]), solid: true, moves: true);
        // the row sways down the lane hanging into the marbles' way and pushes them on, and lifts to swing back
        s.anim = Animate(go, ("sway", Stroke("crayons", new Vector3(0, 0, 0.25f), new Vector3(0, 0, -0.25f), 2.4f)));
    }

    static void Rake(GameObject go, Transform t)
    {
        var s = go.AddComponent<ShufflerRouletteRake>();
        Box(t, "base", Axis(0.5f) + new Vector3(0.55f, 0.05f, 0), new Vector3(0.05f, 0.3f, 0.05f), Paint(C.Green));
        var rake = new GameObject("rake", t);
        rake.Transform.LocalPosition = Axis(0.5f) + new Vector3(0.55f, 0.16f - REACH, 0);
        Box(rake.Transform, "arm", new Vector3(-0.3f, 0, 0), new Vector3(0.3f, 0.02f, 0.02f), Brown, solid: true, moves: true);
        Box(rake.Transform, "head", new Vector3(-0.58f, -0.08f, 0), new Vector3(0.02f, 0.08f, 0.2f), Brown, solid: true, moves: true);
        // the rake sweeps down the lane through the marbles' tops, then lifts clear and swings back
        var low = rake.Transform.LocalPosition;
        var high = low + new Vector3(0, STROKE_LIFT, 0);
        s.anim = Animate(go, ("sweep", new AnimationClip("sweep", 2f, loop: true)
            .Rotation("rake", (0f, new Vector3(0, 30f, 0)), (1f, new Vector3(0, -30f, 0)), (2f, new Vector3(0, 30f, 0)))
            .Position("rake", (0f, low), (1f, low), (1.1f, high), (1.9f, high), (2f, low))));
    }

    static void Spoon(GameObject go, Transform t)
    {
        var s = go.AddComponent<ShufflerSpoon>();
        var pivot = new GameObject("pivot", t);
        pivot.Transform.LocalPosition = Rest(0.4f) + new Vector3(0, -0.1f, 0);
        // the handle lies along the lane's floor: the marbles roll over it, and it lifts them as the spoon swings
        Box(pivot.Transform, "body", new Vector3(0, 0, -0.25f), new Vector3(0.05f, 0.02f, 0.25f), Paint(C.Green), solid: true, moves: true);
        var bowl = Round(pivot.Transform, "bowl", new Vector3(0, 0.05f, 0.05f), new Vector3(0.12f, 0.04f, 0.12f), White);
        s.ballContainer = Point(bowl.Transform, "ballContainer", new Vector3(0, 0.15f, 0));
        // the marble leaves at the end of the piece down the lane, gently (the piece's lane runs towards -z)
        s.finalBallPosition = Point(t, "finalBallPosition", Rest(0.85f) + new Vector3(0, 0.05f, 0), MathUtil.Euler(10f, 180f, 0));
        var swing = new AnimationClip("swing", 0.6f).Rotation("pivot", (0f, Vector3.Zero), (0.3f, new Vector3(-60f, 0, 0)), (0.6f, Vector3.Zero))
            .Event(0.6f, ShufflerSpoon.COMPLETE_EVENT);
        s.anim = Animate(go, ("swing", swing));
        s.anim.Enabled = false;
        Trigger<ShufflerCollisionTrigger>(t, "spoon_touch", Rest(0.35f), new Vector3(0.5f, 0.5f, 0.25f)).shuffler = go;
    }

    static void Arch(Transform t, Vector2 uv)
    {
        Box(t, "arch_l", Axis(0.5f) + new Vector3(-0.45f, 0.15f, 0), new Vector3(0.04f, 0.3f, 0.04f), uv);
        Box(t, "arch_r", Axis(0.5f) + new Vector3(0.45f, 0.15f, 0), new Vector3(0.04f, 0.3f, 0.04f), uv);
        Box(t, "arch_top", Axis(0.5f) + new Vector3(0, 0.45f, 0), new Vector3(0.49f, 0.04f, 0.04f), uv);
    }

    /// <summary>Speed the arch's ring gives the marbles that roll through it, along their way (m/s).</summary>
    internal const float RING_SPEED = 6f;

    /// <summary>
    /// A ring at t that speeds up, shrinks or grows the marbles rolling through it; it pulses as it does and settles
    /// back when the pulse ends.
    /// </summary>
    static BallModifier Ring(Transform t, string name, float at, BallModifier.ModifierType type, float value)
    {
        var ring = Trigger<BallModifier>(t, name, Rest(at), new Vector3(0.6f, 0.5f, 0.2f));
        ring.type = type;
        ring.multiply = false;
        ring.value = value;
        RingView(ring.Transform, new Vector3(0, 0.3f, 0));
        var rest = Vector3.One;
        var anim = Animate(ring.GameObject, ("idle", new AnimationClip("idle", 0.1f).Scale("ring_holder", (0f, rest), (0.1f, rest))),
            ("boost", new AnimationClip("boost", 0.4f).Scale("ring_holder", (0f, rest), (0.2f, rest * 1.3f), (0.4f, rest)).Event(0.4f, "complete")));
        // the animation states the ring sets: 1 speed, 2 grow, 3 shrink
        anim.Controller.GetState("idle").When("state", 1, "boost").When("state", 2, "boost").When("state", 3, "boost");
        anim.Controller.GetState("boost").When("state", 0, "idle");
        anim.OnEvent("complete", ring.animationComplete);
        return ring;
    }

    /// <summary>Under the hump the marbles pass shrunk: a ring at its entry shrinks them and one at its exit grows them back to their own size.</summary>
    static void SizeRings(Transform t)
    {
        Ring(t, "shrink_ring", 0.3f, BallModifier.ModifierType.REDUCE_SIZE, Race.BallPowerups.SHRINK_SIZE);
        // at least every marble's own size, so it grows back to that size whatever it is
        Ring(t, "grow_ring", 0.8f, BallModifier.ModifierType.INCREASE_SIZE, MathF.Max(Race.Ball.DEFAULT_SIZE, Race.Ball.DEFAULT_SIZE_ROLLING_BOMB));
    }

    static void Pipes(GameObject go, Transform t)
    {
        go.AddComponent<Shuffler12>();
        Box(t, "Shuffler12_Base", Axis(0.5f) + new Vector3(0, -0.42f, 0), new Vector3(0.45f, 0.03f, 1.9f), Paint(C.Green));
        var pipes = Box(t, "Shuffler12_Pipes_Green", Axis(0.5f) + new Vector3(0.6f, 0f, 0), new Vector3(0.06f, 0.06f, 1.8f), Paint(C.Green));
        Box(pipes.Transform, "pipe2", new Vector3(0.15f, 0.1f, 0), new Vector3(0.06f, 0.06f, 1.8f), Paint(C.Green));
    }

    static GameObject[] ConfettiBursts(Transform t, float at)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < 2; i++)
        {
            var c = new GameObject("confetti" + i, t);
            c.Transform.LocalPosition = Over(at, 0.5f) + new Vector3(i == 0 ? -0.4f : 0.4f, 0, 0);
            var p = c.AddComponent<ParticleSystem>();
            p.Mesh = BoxMesh(new Vector3(0.02f, 0.02f, 0.02f), Paint(C.Yellow));
            p.Material = TrackTemplates.pipesMaterial;
            c.SetActive(false);
            list.Add(c);
        }
        return list.ToArray();
    }

    static void ConfettiGate(GameObject go, Transform t)
    {
        var s = go.AddComponent<Shuffler14>();
        Arch(t, White);
        s.confetti = ConfettiBursts(t, 0.5f);
    }

    /// <summary>The confetti of the finish line, over its middle.</summary>
    public static void FinishConfetti(GameObject go) => go.AddComponent<Shuffler14>().confetti = ConfettiBursts(go.Transform, 0.5f);

    static void MassiveFinish(GameObject go, Transform t)
    {
        var s = go.AddComponent<FinishLineMassive>();
        Box(t, "end_zone", Axis(0.5f) + new Vector3(0, -0.42f, 0), new Vector3(0.45f, 0.03f, 1.9f), Paint(C.Green));
        Arch(t, Paint(C.Yellow));
        s.confetti = ConfettiBursts(t, 0.5f);
    }

    /// <summary>A gate of two posts and a bar over the lane with a ring view on top; the marble passing under it gives a split.</summary>
    static void CheckPoint(GameObject go, Transform t)
    {
        go.AddComponent<Race.TimeTrialCheckPoint>();
        Gantry(t, "gate", 0.5f, Paint(C.Yellow));
        Box(t, "gate_bar", Axis(0.5f) + new Vector3(0, 0.36f, 0), new Vector3(0.46f, 0.04f, 0.04f), Paint(C.Yellow));
        RingView(t, Axis(0.5f) + new Vector3(0, 0.56f, 0));
        var relay = Trigger<ShufflerCollisionTrigger>(t, "checkpoint_line", Rest(0.5f), new Vector3(0.8f, 0.8f, 0.3f));
        relay.shuffler = go;
        relay.onlyOnce = true;
    }

    static void Frog(GameObject go, Transform t)
    {
        var frog = go.AddComponent<MonsterFrog>();
        var body = Round(t, "frog_body", Axis(0.5f) + new Vector3(0, 0.1f, 0), new Vector3(0.5f, 0.4f, 0.6f), Paint(C.Green));
        Round(t, "frog_eye_l", Axis(0.4f) + new Vector3(-0.25f, 0.5f, 0), new Vector3(0.12f, 0.12f, 0.12f), White);
        Round(t, "frog_eye_r", Axis(0.4f) + new Vector3(0.25f, 0.5f, 0), new Vector3(0.12f, 0.12f, 0.12f), White);
        var mouth = Box(t, "frog_mouth", Axis(0.22f) + new Vector3(0, 0.05f, 0), new Vector3(0.36f, 0.04f, 0.08f), Black);
        Point(t, "Exit", Rest(0.92f) + new Vector3(0, 0.04f, 0), MathUtil.Euler(0, 0, 0));
        var m = mouth.Transform.LocalPosition;
        AnimationClip Mouth(string name, Vector3 at, float secs) => new AnimationClip(name, secs, loop: true).Position("frog_mouth", (0f, at), (secs, at));
        var shake = new AnimationClip("shake", 0.2f, loop: true).Position("frog_body",
            (0f, body.Transform.LocalPosition), (0.1f, body.Transform.LocalPosition + new Vector3(0.05f, 0, 0)), (0.2f, body.Transform.LocalPosition));
        var a = Animate(go, ("closed", Mouth("closed", m, 1f)), ("open", Mouth("open", m + new Vector3(0, 0.2f, 0), 1f)), ("shake", shake));
        foreach (var s in a.Controller.States(0))
        {
            if (s.Name != "closed") s.When("state", 0, "closed");
            if (s.Name != "open") s.When("state", 1, "open");
            if (s.Name != "shake") s.When("state", 2, "shake");
        }
        _ = frog;
    }
}

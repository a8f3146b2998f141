/*
 * Builds the block templates for the menu tower's machines. RegisterAll ties a shape name to a
 * factory, and a factory starts from the kit's pipe block, adds a trigger child and hangs coloured
 * cubes under a holder placed at CENTRE. Station makes the frame shared by the four mode stations,
 * and Cylinder puts a finned drum on it for two of them. The factories hand the finished parts to
 * the machine's component through its public fields, so a part that is renamed, reordered or left
 * out here changes what that component can move or show.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>
/// The templates of the menu's machines on the track: the power-up box (tunnel, cover, seven colour screens, a
/// question mark and one icon per power-up) and the four mode stations (marble selector, level number, massive
/// race, tutorial), each with its trigger.
/// </summary>
public static class MenuBoxTemplates
{
    /// <summary>The machines sit half-way along their 4-unit pipe.</summary>
    public static readonly Vector3 CENTRE = new(0, 0, -2f);
    /// <summary>
    /// Shares z = -2 with CENTRE but sits 0.2 higher. The scale goes on the trigger's transform, so
    /// it also stretches the box collider: 1.6 in height and 0.6 along the pipe.
    /// </summary>
    public static readonly Vector3 TRIGGER_POSITION = new(0, 0.2f, -2f), TRIGGER_SCALE = new(1f, 1.6f, 0.6f);

    /// <summary>
    /// The index into MODE_STATIONS decides which machine a shape gets. Selector and LevelNumber
    /// read their index again inside, so a change of order must be made in both places. The last
    /// two go through lambdas because Cylinder takes the type and colour as arguments.
    /// </summary>
    public static void RegisterAll()
    {
        Templates.Register(ShapeCatalogue.MENU_POWERUP_BOX, PowerupBox);
        Templates.Register(ShapeCatalogue.MODE_STATIONS[0], Selector);
        Templates.Register(ShapeCatalogue.MODE_STATIONS[1], LevelNumber);
        Templates.Register(ShapeCatalogue.MODE_STATIONS[2], () => Cylinder<Shuffler17>(ShapeCatalogue.MODE_STATIONS[2], Block.BlockColour.Purple));
        Templates.Register(ShapeCatalogue.MODE_STATIONS[3], () => Cylinder<Shuffler18>(ShapeCatalogue.MODE_STATIONS[3], Block.BlockColour.Green));
    }

    /// <summary>
    /// Makes a coloured cube under the parent. The size becomes the local scale, so anything hung
    /// under a part is measured in that part's stretched units. It adds a renderer and no collider,
    /// so a part neither stops a marble nor catches a tap.
    /// </summary>
    static GameObject Part(string name, Transform parent, Vector3 at, Vector3 size, Block.BlockColour colour)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MenuMeshes.Cube;
        r.SharedMaterial = TrackTemplates.pipesMaterial;
        go.Transform.LocalScale = size;
        SharedAssets.setUVColour(r, (int)colour);
        return go;
    }

    /// <summary>
    /// Adds the trigger as a named child. The name matters: components look the trigger up with
    /// Transform.Find, and MenuPowerupBox does so with the literal "BOX_TRIGGER", so the constant
    /// and that literal must agree.
    /// </summary>
    static GameObject Trigger<T>(GameObject block) where T : Component, new()
    {
        var box = new GameObject(MenuStation.BOX_TRIGGER, block.Transform);
        box.AddComponent<BoxCollider>().IsTrigger = true;
        box.Transform.LocalPosition = TRIGGER_POSITION;
        box.Transform.LocalScale = TRIGGER_SCALE;
        box.AddComponent<T>();
        return box;
    }

    static GameObject PowerupBox()
    {
        var go = TrackTemplates.KitBlock(ShapeCatalogue.MENU_POWERUP_BOX);
        // The machine's parts are switched, moved and recoloured while the menu runs, so the block
        // stays out of the big mesh.
        go.GetComponent<Block>().combineWithBigMesh = false;
        Trigger<SimpleTriggerBox>(go);
        var machine = new GameObject("Machine", go.Transform);
        machine.Transform.LocalPosition = CENTRE;
        // The fields filled in below must be set before MenuPowerupBox.Start runs, because Start
        // paints the parts it finds there.
        var box = go.AddComponent<MenuPowerupBox>();
        box.meshBase = Part("meshBase", machine.Transform, new Vector3(0, -0.55f, 0), new Vector3(1.6f, 0.3f, 1.8f), Block.BlockColour.Cream);
        box.meshTunnel = Part("meshTunnel", machine.Transform, new Vector3(0, 0.75f, 0), new Vector3(1.6f, 0.2f, 1.6f), Block.BlockColour.White);
        // Position and size are in the tunnel's scale of (1.6, 0.2, 1.6): x -0.45 becomes -0.72, y
        // -3 becomes -0.6, and the height factor 6 becomes 1.2.
        Part("tunnelLeft", box.meshTunnel.Transform, new Vector3(-0.45f, -3f, 0), new Vector3(0.1f, 6f, 1f), Block.BlockColour.White);
        Part("tunnelRight", box.meshTunnel.Transform, new Vector3(0.45f, -3f, 0), new Vector3(0.1f, 6f, 1f), Block.BlockColour.White);
        // the screens stand outside the pipe on the tower's outer side (-x), facing out
        var screenAt = new Vector3(-1.0f, 1.1f, 0);
        var screenSize = new Vector3(0.08f, 1.2f, 1.4f);
        Part("screenPost", machine.Transform, new Vector3(-1.0f, 0.05f, 0), new Vector3(0.12f, 1.0f, 0.3f), Block.BlockColour.Cream);
        box.meshScreen = Part("meshScreen", machine.Transform, screenAt, screenSize, Block.BlockColour.Cream);
        // Seven screens share one place, 0.01 in front of the blank cover, and start hidden. A
        // screen's place in the array is its colour number in MenuPowerupBox.getColor, so the
        // count and order must match RED (0) to PINK (6).
        box.screens = Enumerable.Range(0, 7).Select(i =>
        {
            var s = Part("screen" + i, machine.Transform, screenAt + new Vector3(-0.01f, 0, 0), screenSize, MenuPowerupBox.getColor(i));
            s.SetActive(false);
            return s;
        }).ToArray();
        box.meshBaseLights = Part("meshBaseLights", machine.Transform, new Vector3(-0.82f, -0.55f, 0), new Vector3(0.05f, 0.12f, 1.6f), Block.BlockColour.White);
        box.meshLights = Part("meshLights", machine.Transform, screenAt + new Vector3(0, 0.7f, 0), new Vector3(0.12f, 0.12f, 1.5f), Block.BlockColour.Cream);
        box.meshQuestionMark = Part("meshQuestionMark", machine.Transform, screenAt + new Vector3(-0.07f, 0.1f, 0), new Vector3(0.04f, 0.6f, 0.25f), Block.BlockColour.White);
        // Measured in the question mark's own scale: -0.85 × 0.6 puts the dot 0.51 below its
        // middle.
        Part("dot", box.meshQuestionMark.Transform, new Vector3(0, -0.85f, 0), new Vector3(1f, 0.25f, 1f), Block.BlockColour.White);
        // The array index is the number of the PowerupType, which refreshIcon uses to pick the
        // icon. This relies on INVALID being numbered directly after the real power-ups. The icons
        // share one star mesh and differ in name.
        box.icons = Enumerable.Range(0, (int)PowerupType.INVALID).Select(p =>
        {
            var icon = new GameObject("icon_" + (PowerupType)p, machine.Transform);
            icon.Transform.LocalPosition = screenAt + new Vector3(-0.07f, 0, 0);
            var r = icon.AddComponent<MeshRenderer>();
            r.Mesh = MenuMeshes.Star(Block.BlockColour.White);
            r.SharedMaterial = TrackTemplates.pipesMaterial;
            icon.Transform.LocalScale = new Vector3(1f, 1.3f, 1.3f);
            icon.SetActive(false);
            return icon;
        }).ToArray();
        box.effect = Part("effect", machine.Transform, new Vector3(0, 0.2f, 0), new Vector3(1.2f, 1.2f, 1.2f), Block.BlockColour.Yellow);
        // Stays hidden until ballGoesIn switches it on.
        box.effect.SetActive(false);
        // the button is pressed along its local x, from UP to DOWN
        var holder = new GameObject("buttonHolder", machine.Transform);
        // The holder carries the offset, so the button's own x can be set outright to UP or DOWN.
        // Pressing takes it from -1.1 to -0.96 in the machine, towards the pipe.
        holder.Transform.LocalPosition = new Vector3(-1.1f, 0.25f, 0.55f);
        box.playButton = Part("playButton", holder.Transform, Vector3.Zero, new Vector3(0.12f, 0.25f, 0.25f), Block.BlockColour.Green).Transform;
        // the tap target: the screen, outside the pipe so that it never stops a marble
        var hit = new GameObject("touchHitBox", machine.Transform);
        hit.Transform.LocalPosition = screenAt;
        // A little larger than the screen, 1.4 × 1.6 against 1.2 × 1.4. The collider must sit on
        // this very object, as PointerOn compares the transform that was hit with touchHitBox.
        hit.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1.4f, 1.6f);
        box.touchHitBox = hit.Transform;
        return go;
    }

    /// <summary>
    /// Makes the block, its trigger and the three-part frame. The body is returned separately so
    /// that callers can place their own parts relative to the middle of the pipe.
    /// </summary>
    static GameObject Station(string type, Block.BlockColour colour, out GameObject body)
    {
        var go = TrackTemplates.KitBlock(type);
        go.GetComponent<Block>().combineWithBigMesh = false;
        Trigger<ModeStationTrigger>(go);
        body = new GameObject("Body", go.Transform);
        body.Transform.LocalPosition = CENTRE;
        Part("housing", body.Transform, new Vector3(0, 1.0f, 0), new Vector3(1.8f, 0.25f, 2.2f), colour);
        Part("pillarFront", body.Transform, new Vector3(0, 0.2f, 1.0f), new Vector3(1.8f, 1.8f, 0.15f), colour);
        Part("pillarBack", body.Transform, new Vector3(0, 0.2f, -1.0f), new Vector3(1.8f, 1.8f, 0.15f), colour);
        return go;
    }

    /// <summary>
    /// Builds a station with a drum on top of its housing, at y = 1.7 in the body.
    /// </summary>
    static GameObject Cylinder<T>(string type, Block.BlockColour colour) where T : OneModeStation, new()
    {
        var go = Station(type, colour, out var body);
        var station = go.AddComponent<T>();
        var cylinder = new GameObject("cylinder", body.Transform);
        cylinder.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        var r = cylinder.AddComponent<MeshRenderer>();
        r.Mesh = MenuMeshes.Drum;
        r.SharedMaterial = TrackTemplates.pipesMaterial;
        SharedAssets.setUVColour(r, (int)Block.BlockColour.Yellow);
        // A fin passes through the axis and sticks out on both sides, so four fins at 0°, 45°, 90°
        // and 135° look like eight spokes.
        for (int i = 0; i < 4; i++)
        {
            var fin = Part("fin" + i, cylinder.Transform, Vector3.Zero, new Vector3(2.1f, 0.12f, 1.3f), colour);
            fin.Transform.LocalRotation = MathUtil.Euler(new Vector3(45f * i, 0, 0));
        }
        // The drum's field is reached through the concrete types, so a further station type needs
        // its own line here or it gets no drum.
        if (station is Shuffler17 massive) massive.cylinder = cylinder.Transform;
        if (station is Shuffler18 tutorial) tutorial.cylinder = cylinder.Transform;
        return go;
    }

    /// <summary>
    /// Builds two boxes of four wheels with ten digit plates on a wheel, 2 × 4 × 10 = 80 plates in
    /// all.
    /// </summary>
    static GameObject LevelNumber()
    {
        var go = Station(ShapeCatalogue.MODE_STATIONS[1], Block.BlockColour.Blue, out var body);
        var station = go.AddComponent<Shuffler16>();
        station.boxes = Enumerable.Range(0, 2).Select(k =>
        {
            var holder = new GameObject("box" + k, body.Transform);
            holder.Transform.LocalPosition = new Vector3(-0.95f, 1.6f, k == 0 ? 0.5f : -0.5f);
            var box = holder.AddComponent<Shuffler16_Box>();
            box.colorMesh = Part("colour", holder.Transform, Vector3.Zero, new Vector3(0.1f, 0.7f, 0.95f), Block.BlockColour.Blue).GetComponent<MeshRenderer>();
            for (int d = 0; d < 4; d++)
            {
                var wheel = new GameObject("digit" + d, holder.Transform);
                // The wheels lie at z 0.33, 0.11, -0.11 and -0.33, evenly about the box's middle
                // and within its 0.95 width.
                wheel.Transform.LocalPosition = new Vector3(-0.08f, 0, 0.33f - 0.22f * d);
                for (int face = 0; face < 10; face++)
                {
                    var digit = new GameObject("face" + face, wheel.Transform);
                    // Ten faces at 36° fill the full turn: face 3 stands at 108° and face 9 at
                    // 324°.
                    digit.Transform.LocalRotation = MathUtil.Euler(new Vector3(36f * face, 0, 0));
                    // the face of digit f sits on the rim where a turn of -36° x f brings it to the front (-x)
                    var plate = new GameObject("plate", digit.Transform);
                    plate.Transform.LocalPosition = new Vector3(-0.02f, 0, 0);
                    plate.Transform.LocalScale = new Vector3(0.35f, 0.35f, 0.35f);
                    var dr = plate.AddComponent<MeshRenderer>();
                    dr.Mesh = MenuMeshes.Digit(face, Block.BlockColour.White);
                    dr.SharedMaterial = TrackTemplates.pipesMaterial;
                }
                // Writes into an array the box component must already hold, with room for four
                // entries. The plates are reached through their wheel.
                box.digits[d] = wheel.Transform;
            }
            return box;
        }).ToArray();
        return go;
    }

    /// <summary>
    /// Adds a door and a rail to the common frame. The component gets the door as a Transform and
    /// the rail as a GameObject.
    /// </summary>
    static GameObject Selector()
    {
        var go = Station(ShapeCatalogue.MODE_STATIONS[0], Block.BlockColour.Orange, out var body);
        var selector = go.AddComponent<Shuffler15>();
        selector.anim = Part("door", body.Transform, new Vector3(-0.95f, 0.2f, 0), new Vector3(0.1f, 1.6f, 1.9f), Block.BlockColour.Orange).Transform;
        selector.leftRail = Part("leftRail", body.Transform, new Vector3(1.2f, -0.5f, 0), new Vector3(1.2f, 0.1f, 0.3f), Block.BlockColour.Orange);
        return go;
    }
}

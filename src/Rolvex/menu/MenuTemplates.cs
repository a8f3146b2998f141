/*
 * Builds the objects of the menu tower in code and registers a builder for each under its template
 * name. RegisterAll hands the builders to Templates; Station serves both the numbered station and
 * the cannon, and TowerPart makes the tower section. They assemble their parts through Child,
 * which hangs an object with an optional mesh under a parent, and store the results in the fields
 * of the component they add. MenuStation later switches its parts on and off through those fields,
 * so the visibility set here is only the starting state.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>
/// The templates of the menu tower: its start block, the station and cannon blocks with their plates, digits,
/// stars and play button, and the tower section "MENU_TOWER_PART".
/// </summary>
public static class MenuTemplates
{
    /// <summary>Where a station's plate stands in its block: outside the tower, half-way along the block.</summary>
    public static readonly Vector3 PLATE_POSITION = new(-1.4f, 0.9f, -2f);
    /// <summary>The trigger box: tall, so that the marble is caught on the track and let out 1.5 below its centre.</summary>
    public static readonly Vector3 BOX_POSITION = new(0, 1.0f, -2f), BOX_SCALE = new(1f, 4f, 0.6f);
    /// <summary>
    /// Distance of the cog from the roof's centre along z; TowerPart negates it, which puts the cog
    /// at z = -3.1.
    /// </summary>
    const float TOWER_COG_Z = 3.1f;

    /// <summary>
    /// The lambdas bind the type name, so one method can serve several templates: Station runs with
    /// cannon false for MENU_STATION and true for MENU_SHUFFLER_CANNON. The last call adds the box
    /// templates, so this one call covers them too.
    /// </summary>
    public static void RegisterAll()
    {
        Templates.Register(ShapeCatalogue.MENU_STRAIGHT_START, () => TrackTemplates.StartBlock(ShapeCatalogue.MENU_STRAIGHT_START));
        Templates.Register(ShapeCatalogue.MENU_STRAIGHT_START_INV, () => TrackTemplates.StartBlock(ShapeCatalogue.MENU_STRAIGHT_START_INV));
        // menu blocks are not generic: their guide dots come with the template
        Templates.Register(ShapeCatalogue.MENU_ELBOW, () => TrackTemplates.KitBlock(ShapeCatalogue.MENU_ELBOW));
        Templates.Register(ShapeCatalogue.MENU_STATION, () => Station(ShapeCatalogue.MENU_STATION, false));
        Templates.Register(ShapeCatalogue.MENU_SHUFFLER_CANNON, () => Station(ShapeCatalogue.MENU_SHUFFLER_CANNON, true));
        Templates.Register(ShapeCatalogue.MENU_ELEVATOR, MenuElevatorTemplate.Build);
        Templates.Register(MenuTowerPart.TEMPLATE, TowerPart);
        MenuBoxTemplates.RegisterAll();
    }

    /// <summary>
    /// Without a mesh the result is a bare object with no MeshRenderer, good as a group or an
    /// anchor; a caller that goes on to use Colour or GetComponent&lt;MeshRenderer&gt; must pass a
    /// mesh. A mesh without a material is drawn with pipesMaterial.
    /// </summary>
    static GameObject Child(string name, Transform parent, Vector3 localPosition, Mesh mesh = null, Material material = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        if (mesh != null)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material ?? TrackTemplates.pipesMaterial;
        }
        return go;
    }

    /// <summary>
    /// The plate's parts are placed in the plate's local space. The plate stands at negative x,
    /// outside the tower, so a part with a more negative x lies further out, in front of the plate.
    /// </summary>
    static GameObject Station(string typeName, bool cannon)
    {
        var go = TrackTemplates.KitBlock(typeName);
        // MenuStation.Awake finds this child by its name and subscribes to the SimpleTriggerBox on
        // it; under another name a marble rolling in would go unnoticed.
        var box = TrackTemplates.Box(MenuStation.BOX_TRIGGER);
        PlaceUnder(box, go.Transform, BOX_POSITION, BOX_SCALE);
        box.AddComponent<SimpleTriggerBox>();
        // The cannon is added before MenuStation because MenuStation.Awake sets IsCannon from the
        // presence of a MenuShufflerCannon. If it were still missing then, the station would
        // subscribe to the trigger box as a normal station does.
        if (cannon) AddCannon(go);
        var station = go.AddComponent<MenuStation>();
        var plate = Child("Station", go.Transform, PLATE_POSITION);
        station.baseFlat = Child("baseFlat", plate.Transform, Vector3.Zero, MenuMeshes.StationPlate);
        station.baseWithStars = Child("baseWithStars", plate.Transform, Vector3.Zero, MenuMeshes.StationPlateWithStars);
        station.baseStationSimple = station.baseFlat.GetComponent<MeshRenderer>();
        station.baseStationWithStars = station.baseWithStars.GetComponent<MeshRenderer>();
        station.unlockedMaterial = TrackTemplates.pipesMaterial;
        station.unlockedTransitionMaterial = TrackTemplates.pipesMaterial;
        station.tobeUnlockedMaterial = TrackTemplates.toBeUnlockedMaterial;
        station.lockedMaterial = TrackTemplates.lockedMaterial;
        var hit = plate.AddComponent<BoxCollider>();
        hit.Size = new Vector3(0.3f, 2f, 3f);
        station.touchHitBox = plate.Transform;
        // The station starts in its flat form; MakeItPlayable swaps to the plate with stars.
        station.baseWithStars.SetActive(false);
        // A cannon has no digits, stars, button or icons. Those fields stay unset, and
        // MenuStation's null-conditional calls skip them.
        if (cannon) return go;

        // The two letterings share mesh and place and differ only in colour. MenuStation switches
        // them as a pair: yellow once the current level can be clicked, dark brown while it is
        // locked or waiting.
        station.baseFlatON = Child("baseFlatON", plate.Transform, new Vector3(-0.1f, -0.95f, 0), MenuMeshes.Lettering);
        station.baseFlatOFF = Child("baseFlatOFF", plate.Transform, new Vector3(-0.1f, -0.95f, 0), MenuMeshes.Lettering);
        Colour(station.baseFlatON, Block.BlockColour.Yellow);
        Colour(station.baseFlatOFF, Block.BlockColour.BrownDark);
        station.currentActiveEffect = Child("currentActiveEffect", plate.Transform, new Vector3(-0.1f, 1.05f, 0), MenuMeshes.Lettering);
        Colour(station.currentActiveEffect, Block.BlockColour.Green);
        station.unlockEffect = Child("unlockEffect", plate.Transform, Vector3.Zero);
        station.unlockEffect.SetActive(false);
        station.currentActiveEffect.SetActive(false);
        var digits = Child("Digits", plate.Transform, new Vector3(-0.13f, 0.35f, 0));
        // All three rows are built up front, so RefreshDigits only switches objects: 7 uses d1, 42
        // uses d2 and 305 uses d3.
        station.d1 = DigitRow(digits.Transform, 1);
        station.d2 = DigitRow(digits.Transform, 2);
        station.d3 = DigitRow(digits.Transform, 3);
        for (int i = 0; i < 3; i++)
        {
            // Centres the three stars: i = 0, 1, 2 gives z = 0.75, 0, -0.75. The lit and the unlit
            // star share one spot, so only one of them may be active; MakeItPlayable(2) lights the
            // first two and leaves the third unlit.
            var at = new Vector3(-0.15f, 1.25f, -(i - 1) * 0.75f);
            station.starsON[i] = Child("starON" + i, plate.Transform, at, MenuMeshes.Star(Block.BlockColour.Yellow));
            station.starsOFF[i] = Child("starOFF" + i, plate.Transform, at, MenuMeshes.Star(Block.BlockColour.BrownDark));
            station.starsFlashEffect[i] = Child("starFlash" + i, plate.Transform, at);
            station.starsON[i].SetActive(false);
            station.starsFlashEffect[i].SetActive(false);
        }
        // The icons are children of the button, so they move with it.
        var button = Child("playButton", plate.Transform, new Vector3(MenuStation.UP, -0.45f, 0));
        station.playButton = button.Transform;
        station.playIconON = Child("playIconON", button.Transform, Vector3.Zero, MenuMeshes.PlayIcon(Block.BlockColour.Green));
        station.playIconOFF = Child("playIconOFF", button.Transform, Vector3.Zero, MenuMeshes.PlayIcon(Block.BlockColour.Yellow));
        // The lock is the one icon left active, so a new station looks locked until ShowIcon picks
        // another.
        station.lockIcon = Child("lockIcon", button.Transform, Vector3.Zero, MenuMeshes.LockIcon);
        station.playIconON.SetActive(false);
        station.playIconOFF.SetActive(false);
        return go;
    }

    static void Colour(GameObject go, Block.BlockColour colour) => SharedAssets.setUVColour(go.GetComponent<MeshRenderer>(), (int)colour);

    /// <summary>
    /// The parent is set first, so the position and scale that follow are relative to it.
    /// </summary>
    static void PlaceUnder(GameObject go, Transform parent, Vector3 localPosition, Vector3 scale)
    {
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
    }

    /// <summary>The digit objects of one digit count: one row of ten per position, left to right.</summary>
    static MenuStationDigits[] DigitRow(Transform parent, int count)
    {
        var rows = new MenuStationDigits[count];
        float spacing = MenuMeshes.DIGIT_HEIGHT * 0.7f;
        for (int p = 0; p < count; p++)
        {
            rows[p] = new MenuStationDigits();
            // Centres the row on its parent and runs towards negative z. Three digits get
            // +spacing, 0 and -spacing; two get half a spacing to either side; a single digit sits
            // at 0.
            var at = new Vector3(0, 0, -(p - (count - 1) * 0.5f) * spacing);
            for (int d = 0; d < 10; d++)
            {
                // The array index must equal the digit drawn, because RefreshDigits picks
                // digits[text[i] - '0'].
                rows[p].digits[d] = Child($"d{count}_{p}_{d}", parent, at, MenuMeshes.Digit(d, Block.BlockColour.BrownDark));
                rows[p].digits[d].SetActive(false);
            }
        }
        return rows;
    }

    /// <summary>
    /// Must run before MenuStation is added. The barrel and the explosion share the trigger box's x
    /// and z (0 and -2), so they line up with the spot where the marble is caught.
    /// </summary>
    static void AddCannon(GameObject go)
    {
        var cannon = go.AddComponent<MenuShufflerCannon>();
        var barrel = Child("elbow", go.Transform, new Vector3(0, -0.6f, -2f), MenuMeshes.CannonBarrel);
        cannon.anim = barrel.Transform;
        cannon.body = barrel.GetComponent<MeshRenderer>();
        cannon.unlockedMaterial = TrackTemplates.pipesMaterial;
        cannon.tobeUnlockedMaterial = TrackTemplates.toBeUnlockedMaterial;
        cannon.lockedMaterial = TrackTemplates.lockedMaterial;
        cannon.Explosion = Child("Explosion", go.Transform, new Vector3(0, 2f, -2f), MenuMeshes.Star(Block.BlockColour.Orange));
        cannon.Explosion.Transform.LocalScale = new Vector3(3, 3, 3);
        cannon.Explosion.SetActive(false);
    }

    static GameObject TowerPart()
    {
        var go = new GameObject(MenuTowerPart.TEMPLATE, TrackTemplates.Staging);
        var part = go.AddComponent<MenuTowerPart>();
        part.roof = Child("roof", go.Transform, Vector3.Zero, MenuMeshes.TowerRoof).Transform;
        // The two wall sets are alternatives in the same place, each under its own group so that
        // one transform switches the whole set. The plain walls are the ones showing at first.
        part.normal_walls = Child("normal_walls", go.Transform, Vector3.Zero).Transform;
        Child("wall", part.normal_walls, Vector3.Zero, MenuMeshes.TowerWall);
        part.mouse_doors_walls = Child("mouse_doors_walls", go.Transform, Vector3.Zero).Transform;
        Child("wall", part.mouse_doors_walls, Vector3.Zero, MenuMeshes.TowerMouseDoorWall);
        part.mouse_doors_walls.GameObject.SetActive(false);
        // The index passed to EpisodeDecoration is also the array index, and all four stand on the
        // same spot. ToArray matters: Select is lazy, so without it each pass over the sequence
        // would create new children.
        part.decorations = Enumerable.Range(0, 4).Select(e => Child("decoration" + e, part.roof, new Vector3(1.8f, 0.3f, 1.8f), MenuMeshes.EpisodeDecoration(e))).ToArray();
        // the episode's decoration turns slowly on the roof, and a cog turns on the roof's edge
        foreach (var d in part.decorations) d.AddComponent<Fx.DecoRotation>();
        Child("cog", part.roof, new Vector3(1.8f, 0.9f, -TOWER_COG_Z), MenuMeshes.Cog).AddComponent<Fx.ScrewSpinning>();
        part.marble_text = Child("marble_text", part.roof, new Vector3(-3.6f, 1.0f, 0), MenuMeshes.Lettering).GetComponent<MeshRenderer>();
        part.race3d_text = Child("race3d_text", part.roof, new Vector3(-3.6f, 0.4f, 0), MenuMeshes.Lettering).GetComponent<MeshRenderer>();
        part.marble_sphere = Child("marble_sphere", part.roof, new Vector3(0, 1.2f, 0), MenuMeshes.MarbleSphere).GetComponent<MeshRenderer>();
        return go;
    }
}

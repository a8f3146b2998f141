/*
 * Prepares a built track for play and then serves queries and collider switching on it. initialise
 * runs once: it builds the path graph, paints, finds the menu stations, sorts each block by lock
 * state, merges the meshes and destroys the decorations and templates it no longer needs. It has
 * to run before Start, which switches off a track that is not initialised. The collider methods
 * and getBlocksByType work on allBLocks, which contructPathBuilders fills from the blocks the path
 * builders collect, while painting and merging search the child objects instead.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex;

/// <summary>
/// The root of a built track: builds the path graph, paints the blocks, finds the menu stations, records
/// the lowest block and merges the block and decoration meshes.
/// </summary>
public sealed partial class Track : Component
{
    public enum LevelType { RACE = 0, ELIMINATION = 1, MENU = 2, MASSIVE = 3, TUTORIAL = 4, TIME_TRIAL = 5 }

    public enum MeshLockedState { UNLOCKED = 0, TO_BE_UNLOCKED = 1, LOCKED = 2 }

    public byte version = 1;
    public ushort ID;
    public LevelType type;
    public float fininshLineBestTime = 60f;
    public bool initialised;
    public Vector3 camera_position_from_ball = new(-0.5f, 0.1f, 0);
    /// <summary>
    /// Starts at the origin and is replaced only by a lower block: heights 3, -2 and -5 end at the
    /// block at -5, while a track wholly above zero leaves it at the origin.
    /// </summary>
    public Vector3 lowestBlockPos;
    public PathBuilder[] pathBuilders = Array.Empty<PathBuilder>();
    public int maxSteps;
    /// <summary>
    /// Holds the combined renderers of unlocked blocks only, as initialise passes
    /// addToDynamicMaterial as true for that list alone; swapMeshMaterials therefore leaves locked
    /// parts and decorations as they are.
    /// </summary>
    public List<MeshRenderer> meshRendererList = new();
    public int vertices, triangles;
    /// <summary>
    /// Shared by all tracks and replaced by each contructPathBuilders call, so a lookup by index
    /// sees the segments of the latest graph built.
    /// </summary>
    public static Dictionary<uint, PathSegment> allPathSegments = new();
    static Track() => EngineLoop.Resetting += () => allPathSegments = new();
    public Dictionary<Block, bool> allBlocksDict = new();
    public Dictionary<Block, bool> allColouredBlocksDict = new();
    public Block[] allBLocks = Array.Empty<Block>();
    public int _decoIndex;
    public Block currentStation, prevStation, focusedStation, lastStation;

    public const string COMBINED_MESH = "COMBINED_MESH";
    /// <summary>
    /// CombineAllMeshes starts a new batch when the next mesh would pass this: after 40,000
    /// vertices, a mesh of 30,000 opens a second one.
    /// </summary>
    public const int MAX_COMBINED_VERTICES = 65535;

    public PathBuilder pathBuilder => pathBuilders.Length > 0 ? pathBuilders[0] : null;

    public override void Start()
    {
        if (!initialised) GameObject.SetActive(false);
    }

    public void initialise()
    {
        if (initialised) return;
        contructPathBuilders();
        if (type == LevelType.MENU) PaintMenuBlocksBasedOnEpisode(); else PaintAllBlocks();
        var blocks = GameObject.GetComponentsInChildren<Block>(true);
        FindStations(blocks);
        var lists = new Dictionary<MeshLockedState, List<MeshRenderer>>
        {
            [MeshLockedState.UNLOCKED] = new(), [MeshLockedState.TO_BE_UNLOCKED] = new(), [MeshLockedState.LOCKED] = new(),
        };
        int boxCount = 0;
        foreach (var b in blocks)
        {
            var box = b.GameObject.GetComponent<Menu.MenuPowerupBox>();
            if (box != null) box.id = boxCount++;
            var p = b.Transform.Position;
            if (lowestBlockPos.Y > p.Y) lowestBlockPos = p;
            var state = LockState(b, box);
            // Merged blocks take the material of their combined object; blocks drawn on their own
            // need theirs set here.
            if (b.combineWithBigMesh) AddBlockAndChildrenToCombineMesh(b, lists[state]);
            else SetMaterialForBlockAndChildren(b, state);
        }
        Log.Info("Combine TRACK.");
        meshRendererList = new List<MeshRenderer>();
        // Runs even for an empty list, so there is at least one combined object without suffix;
        // the locked states get one only when they have meshes.
        CombineAllMeshes(lists[MeshLockedState.UNLOCKED], "", true);
        if (lists[MeshLockedState.TO_BE_UNLOCKED].Count > 0) CombineAllMeshes(lists[MeshLockedState.TO_BE_UNLOCKED], "_TO_BE_UNLOCKED", false);
        if (lists[MeshLockedState.LOCKED].Count > 0) CombineAllMeshes(lists[MeshLockedState.LOCKED], "_LOCKED", false);

        Log.Info("Combine DECORATIONS.");
        _decoIndex = Progression.GetMasterTrackIndex();
        var decoList = new List<MeshRenderer>();
        var decorations = GameObject.GetComponentsInChildren<Decoration>(true);
        var stands = new List<MeshRenderer>();
        // on a race track the decorations stand on posts in the ground far below
        float groundY = scenes.RaceFloor.LevelBelow(lowestBlockPos.Y) - scenes.RaceFloor.RELIEF;
        foreach (var d in decorations)
        {
            // The type is drawn before the checks below, so a hidden decoration also uses up a
            // step of the table.
            d.convertToType(NextDecoType());
            var r = d.meshRenderer;
            if (r == null || !r.Enabled) continue;
            if (r.Mesh == null) { Log.Error("Mesh filter or its mesh are empty, decoration:" + d.GameObject.Name); continue; }
            decoList.Add(r);
            r.Enabled = false;
            if (type != LevelType.MENU && AddStand(r, groundY) is { } stand) stands.Add(stand);
        }
        decoList.AddRange(stands);
        if (decoList.Count > 0) CombineAllMeshes(decoList, "_DECO", false);
        // Each batch already holds the meshes and matrices it needs, so the source objects can go,
        // even if a worker is still merging.
        foreach (var s in stands) GameObject.DestroyImmediate(s.GameObject);
        for (int i = decorations.Count - 1; i >= 0; i--) GameObject.DestroyImmediate(decorations[i].GameObject);
        // The templates go last because createCombineMeshObject copies their materials: without
        // its template, a "_LOCKED" mesh would fall back to pipesMaterial.
        foreach (var name in new[] { COMBINED_MESH + "_DECO", COMBINED_MESH, COMBINED_MESH + "_LOCKED", COMBINED_MESH + "_TO_BE_UNLOCKED" })
        {
            var t = Transform.Find(name);
            if (t != null) GameObject.DestroyImmediate(t.GameObject);
        }
        initialised = true;
    }

    static readonly Decoration.DecoType[,] decoTable =
    {
        { Decoration.DecoType.DECO_HELIX, Decoration.DecoType.DECO_KNOT, Decoration.DecoType.DECO_SPHERE_BIG, Decoration.DecoType.DECO_CONE_DOWN, Decoration.DecoType.DECO_CONE_UP, Decoration.DecoType.DECO_HELIX },
        { Decoration.DecoType.DECO_GEAR, Decoration.DecoType.DECO_FOOTBALL, Decoration.DecoType.DECO_DIAMOND, Decoration.DecoType.DECO_CONE_UP, Decoration.DecoType.DECO_HALF_DONUT, Decoration.DecoType.DECO_HALF_DONUT },
        { Decoration.DecoType.DECO_CONE_UP, Decoration.DecoType.DECO_CONE_DOWN, Decoration.DecoType.DECO_DONUT, Decoration.DecoType.DECO_HALF_DONUT, Decoration.DecoType.DECO_SPHERE_BIG, Decoration.DecoType.DECO_CONE_UP },
    };

    /// <summary>The table's next type; handed to the decoration, which keeps its own type.</summary>
    Decoration.DecoType NextDecoType()
    {
        // The row stays fixed for a track while the column moves on before each read. Master track
        // index 7 gives row 1 and starts _decoIndex at 7, so the first column is (7 + 1) % 6 = 2,
        // DECO_DIAMOND, and the next is DECO_CONE_UP.
        int row = Math.Max(0, Progression.GetMasterTrackIndex()) % 3;
        _decoIndex = (_decoIndex + 1) % 6;
        if (_decoIndex < 0) _decoIndex += 6;
        return decoTable[row, _decoIndex];
    }

    /// <summary>The most blocks a path graph can number (the running number of a path index has 12 bits).</summary>
    public const int MAX_PATH_BLOCKS = 4096;

    public void contructPathBuilders()
    {
        maxSteps = 0;
        allPathSegments = new Dictionary<uint, PathSegment>();
        allBlocksDict = new Dictionary<Block, bool>();
        int blockCount = GameObject.GetComponentsInChildren<Block>(true).Count;
        if (blockCount > MAX_PATH_BLOCKS)
        {
            // the walk goes as deep as the track is long; past the numbering limit it would only end in a broken graph
            Log.Error($"Track of {blockCount} blocks not given a path graph: a path graph numbers at most {MAX_PATH_BLOCKS} blocks");
            // With both arrays empty and maxSteps at 0 the collider methods have no blocks to work
            // on, but initialise still paints and merges the track.
            pathBuilders = Array.Empty<PathBuilder>();
            allBLocks = Array.Empty<Block>();
            return;
        }
        pathBuilders = GameObject.GetComponentsInChildren<PathBuilder>(true).ToArray();
        foreach (var pb in pathBuilders)
        {
            pb.build(allBlocksDict);
            maxSteps = Math.Max(maxSteps, (int)pb.totalSteps);
        }
        allBLocks = allBlocksDict.Keys.ToArray();
    }

    public void PaintAllBlocks()
    {
        var colour = (int)LevelsManager.instance.TrackColour;
        // The double remainder keeps the colour within 0 to 4 even for a negative sum: colour 3
        // with group 4 gives 2, colour 0 with group -1 gives 4.
        foreach (var b in GameObject.GetComponentsInChildren<Block>(true))
            if (!b.isChild) b.SetColour((Block.BlockColour)(((colour + b.colourGroup) % 5 + 5) % 5));
    }

    public void PaintMenuBlocksBasedOnEpisode()
    {
        var (col, row) = Progression.CurrentEpisode switch { 0 => (13, 2), 1 => (7, 6), 2 => (1, 4), 3 => (11, 3), _ => (0, 0) };
        foreach (var b in GameObject.GetComponentsInChildren<Block>(true))
            if (!b.isChild) b.SetColour(col, row);
    }

    static int StationNumber(Block b) => b.GameObject.GetComponentInChildren<Menu.MenuStation>(true)?.number ?? -1;

    void FindStations(List<Block> blocks)
    {
        int last = Progression.LastUnlockedLevel;
        // Set only while a level transition is to be shown: with last unlocked level 5 it is the
        // block of station 4. Otherwise it is null, and LockState measures from currentStation.
        prevStation = last != 0 && User.ReadShowLevelTransition() ? blocks.FirstOrDefault(b => StationNumber(b) >= 0 && StationNumber(b) + 1 == last) : null;
        currentStation = blocks.FirstOrDefault(b => StationNumber(b) == last);
        focusedStation = blocks.FirstOrDefault(b => StationNumber(b) == Progression.ShownStation);
        lastStation = blocks.FirstOrDefault(b => StationNumber(b) == 40);
    }

    MeshLockedState LockState(Block b, Menu.MenuPowerupBox box)
    {
        // With the previous station at step 10 and the current one at 14, steps up to 10 are
        // unlocked, 11 to 14 are to be unlocked and later ones locked. Without a previous station,
        // everything past the current one is locked.
        var reference = prevStation ?? currentStation;
        var next = prevStation != null ? currentStation : null;
        if (type != LevelType.MENU || reference == null) { box?.refreshIcon(); return MeshLockedState.UNLOCKED; }
        if (b.path == null) return MeshLockedState.LOCKED;
        if (reference.path != null && reference.path.step >= b.path.step) { box?.refreshIcon(); return MeshLockedState.UNLOCKED; }
        if (next?.path != null && next.path.step >= b.path.step)
        {
            if (box != null) { box.looping = true; box.locked = true; }
            return MeshLockedState.TO_BE_UNLOCKED;
        }
        if (box != null) box.locked = true;
        return MeshLockedState.LOCKED;
    }

    public PathSegment FindPathSegmentInBuilders(uint index)
    {
        // The shared dictionary is tried first; only on a miss is each builder's graph searched
        // from its root, and null means that no builder has the index.
        if (allPathSegments.TryGetValue(index, out var seg)) return seg;
        foreach (var pb in pathBuilders)
        {
            if (pb.Root == null) continue;
            var found = pb.findSegment(pb.Root, index, "");
            if (found != null) return found;
        }
        return null;
    }

    public Block[] getBlocksByType(string type) => allBLocks.Where(b => b.typeDto?.name == type).ToArray();

    /// <summary>Switches each block's collider on only near a racing marble.</summary>
    public void checkBlocksCollidersFarFromBalls(IReadOnlyList<Ball> ballsFallingdown)
    {
        foreach (var b in allBLocks)
        {
            bool near = false, lowRes = true;
            foreach (var ball in ballsFallingdown)
            {
                if (!ball.isParticipating()) continue;
                if (!b.isPositionInColliderRange(ball.Transform.Position)) continue;
                near = true;
                // One jumping marble in range is enough to ask for the finer collider, and nothing
                // later can change that, so the search stops. Marbles in range that are not
                // jumping leave lowRes true.
                if (ball.powerups.IsJumpingTimerRunning) { lowRes = false; break; }
            }
            b.enableCollider(near, lowRes);
        }
    }

    public void enableAllBlockColliders(bool enable, bool lowRes) { foreach (var b in allBLocks) b.enableCollider(enable, lowRes); }

    public void enableAllBlockCollidersCloserToBall(Ball ball)
    {
        bool jumping = ball.powerups.IsJumpingTimerRunning;
        // Only switches colliders on: one already enabled keeps its resolution, and those out of
        // range are left alone.
        foreach (var b in allBLocks)
            if (!b.isColliderEnabled() && b.isPositionInColliderRange(ball.Transform.Position)) b.enableCollider(true, !jumping);
    }

    /// <summary>
    /// The remainder is wrapped so that negative levels also map to 0 to 3: level 6 gives 2, White
    /// or Black, and level -1 gives 3, Orange or Blue.
    /// </summary>
    public Block.BlockColour getSpecialColourBasedOnLevel(bool bright) => (((Progression.ActiveLevel % 4) + 4) % 4) switch
    {
        0 => bright ? Block.BlockColour.Pink : Block.BlockColour.Green,
        1 => bright ? Block.BlockColour.Cian : Block.BlockColour.Purple,
        2 => bright ? Block.BlockColour.White : Block.BlockColour.Black,
        _ => bright ? Block.BlockColour.Orange : Block.BlockColour.Blue,
    };

    public void swapMeshMaterials(Material m) { foreach (var r in meshRendererList) r.SharedMaterial = m; }
}

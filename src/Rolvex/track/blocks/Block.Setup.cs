/*
 * Brings a block from its type record to a state ready for racing. RefreshBlockBasedOnTypeDto
 * rebuilds connectors, meshes, material and local guide dots of a generic block. Later initialise
 * turns the local dots into world positions, derives the travel direction, prepares the collider
 * and, on a root block, gathers the child blocks and fetches the mod. The block must already stand
 * in its final place with its path assigned when initialise runs, because dots are computed and
 * path is copied to the children at that moment.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex;

// Initialisation, child blocks, connectors and the generic-block refresh.
public sealed partial class Block
{
    public override void Start()
    {
        // A block that initialise has already handled is left alone, so a collider enabled since
        // then is not switched off again.
        if (!initialised) DisableColliderOnStart();
    }

    /// <summary>Sets the block up when the path builder first reaches it.</summary>
    public void initialise()
    {
        initialised = true;
        if (string.IsNullOrEmpty(TypeName) && !isChild) Log.Error("Block " + GameObject.Name + " doesn't have a typeDto.name");
        GameObject.GetComponent<IShuffler>()?.blockInitialise(this);
        if (guideDotsLocal.Length > 0 || isChild)
        {
            // World dots are a snapshot through the current matrix; moving the block afterwards
            // does not update them. A child without dots gets an empty array and no warning.
            var m = Transform.LocalToWorld;
            guideDots = guideDotsLocal.Select(d => Vector3.Transform(d, m)).ToArray();
        }
        else if (!SkipsDotWarning())
            Log.Warning("Block (" + TypeName + ") doesn't have guide dots");
        int n = guideDots.Length;
        if (n >= 2)
        {
            // A flipped block is travelled from its last dot to its first. With dots at x 0, 1 and
            // 2 the direction is +x, and flipped it is 1 - 2, so -x. Two coinciding dots leave
            // orientation unchanged.
            var d = Flipped ? guideDots[n - 2] - guideDots[n - 1] : guideDots[1] - guideDots[0];
            if (d.LengthSquared() > 0) orientation = Vector3.Normalize(d);
        }
        InitialiseCollider();
        // Only a root block collects children, since the search below already descends through all
        // nested child blocks.
        if (!isChild)
        {
            findBlockChilds(this, this);
            getMod();
        }
    }

    bool SkipsDotWarning()
    {
        string n = TypeName;
        return n.Length == 0 || n == "START_3_HOLES" || n == "BOX_SWITCH_BUTTON" || n.EndsWith("_BAR", StringComparison.Ordinal)
            || n.EndsWith("_END_PATH", StringComparison.Ordinal) || n.StartsWith("TELEPORT", StringComparison.Ordinal)
            || n.StartsWith("FINISH", StringComparison.Ordinal) || IsShuffler();
    }

    public static void findBlockChilds(Block root, Block current)
    {
        // Works on a copy of the child list, so changes to the hierarchy during initialise do not
        // disturb the loop. The search descends only through blocks marked isChild; a child block
        // beneath a plain object is not reached.
        foreach (var child in current.Transform.Children.ToList())
        {
            var b = child.GameObject.GetComponent<Block>();
            if (b == null || !b.isChild) continue;
            b.initialise();
            // The child receives the root's path only here, after its own initialise has run.
            registerChild(root, b);
            findBlockChilds(root, b);
        }
    }

    /// <summary>
    /// Descendants of every depth land in the root's own list, so enableCollider on the root
    /// reaches grandchildren as well.
    /// </summary>
    public static void registerChild(Block root, Block block)
    {
        block.path = root.path;
        root.childs.Add(block);
    }

    /// <summary>Splits the local guide dots into lanes wherever two dots are more than √0.5 apart; lanes by local z.</summary>
    public void extractDotLanes()
    {
        // Dots (0,0,1), (0.5,0,1), (0,0,0), (0.5,0,0) have squared steps 0.25, 1.25 and 0.25, so
        // the list is cut once into two lanes, and the lane at z 0 comes first. Fewer than two
        // dots give no lanes and totalLanes 0.
        var lanes = new List<List<Vector3>>();
        if (guideDotsLocal.Length >= 2)
        {
            var current = new List<Vector3>();
            for (int i = 0; i < guideDotsLocal.Length; i++)
            {
                current.Add(guideDotsLocal[i]);
                if (i == guideDotsLocal.Length - 1 || Vector3.DistanceSquared(guideDotsLocal[i], guideDotsLocal[i + 1]) > 0.5f)
                {
                    lanes.Add(current);
                    current = new List<Vector3>();
                }
            }
        }
        guideDotsLocalLanes = lanes.OrderBy(l => l[0].Z).Select(l => l.ToArray()).ToList();
        totalLanes = guideDotsLocalLanes.Count;
    }

    /// <summary>
    /// The tag matters more than the equal object name: connector searches compare tags.
    /// </summary>
    public static GameObject CreateConnector(GameObject parent, string tagName)
    {
        var go = new GameObject(tagName, parent.Transform) { Tag = tagName };
        go.Layer = ConnectorLayer;
        go.AddComponent<gizmo>();
        return go;
    }

    /// <summary>The physics layer named "Connector".</summary>
    public static int ConnectorLayer => LayerMask.NameToLayer(CONNECTOR_LAYER);

    public static GameObject CreateStartingPoint(GameObject parent) => CreateConnector(parent, TAG_CONNECTOR_START);
    public static GameObject CreateEndingPoint(GameObject parent) => CreateConnector(parent, TAG_CONNECTOR_END);
    public static GameObject CreateStartingJoint(GameObject parent) => CreateConnector(parent, TAG_CONNECTOR_JOINT);

    /// <summary>Rebuilds connectors, meshes, physics material and guide dots of a generic block from its type.</summary>
    public void RefreshBlockBasedOnTypeDto()
    {
        if (typeDto == null || string.IsNullOrEmpty(typeDto.meshBaseName))
        {
            Log.Error("RefreshBlockBasedOnTypeDto called with missing type dto or mesh base name");
            return;
        }
        // Old connectors must be gone at once, as FlipConnectors below counts start and end
        // children by tag. Joint connectors are kept. The copy of the list allows destroying while
        // looping.
        foreach (var c in Transform.Children.ToList())
            if (c.GameObject.Name == "dots" || c.GameObject.CompareTag(TAG_CONNECTOR_START) || c.GameObject.CompareTag(TAG_CONNECTOR_END))
                GameObject.DestroyImmediate(c.GameObject);
        foreach (var o in typeDto.startConnectors.offsets ?? Array.Empty<JsonDtos.SerializableVector3>())
            CreateStartingPoint(GameObject).Transform.LocalPosition = o;
        foreach (var o in typeDto.endConnectors.offsets ?? Array.Empty<JsonDtos.SerializableVector3>())
            CreateEndingPoint(GameObject).Transform.LocalPosition = o;
        // For base "riel_curve" and colour Blue the render name is "riel_curve_blue" and the
        // physics name "curve_sim": the rail prefix is dropped for physics only.
        string renderName = typeDto.meshBaseName + "_" + colour.ToString().ToLowerInvariant();
        string baseName = typeDto.meshBaseName.StartsWith("riel_", StringComparison.Ordinal) ? typeDto.meshBaseName[5..] : typeDto.meshBaseName;
        string physName = baseName + "_sim";
        if (Flipped) FlipConnectors();
        GameObject.Name = renderName;
        var renderer = GameObject.GetComponent<MeshRenderer>();
        // The green mesh is used for every colour, because getPipeMeshByName replaces the colour
        // ending of renderName with the container name.
        if (renderer != null) renderer.Mesh = getPipeMeshByName(renderName, "green", out _);
        // Has to come before SetColliderMesh, which applies this material to the collider.
        physicsMaterial = GetPhyMaterial(renderName);
        SetColliderMesh(getPipeMeshByName(physName, "Sim", out _));
        CreateGuideDots(physName, this);
        minSpeed = typeDto.minSpeed;
    }

    public bool FlipConnectors()
    {
        var starts = GetChildrenWithTag(this, TAG_CONNECTOR_START);
        var ends = GetChildrenWithTag(this, TAG_CONNECTOR_END);
        // Positions are swapped pairwise by index, so unequal counts are refused before anything
        // moves.
        if (starts.Count != ends.Count)
        {
            Log.Error("Flipping works only between same number of start and end connectors " + GameObject.Name);
            return false;
        }
        for (int i = 0; i < starts.Count; i++)
            (starts[i].Transform.LocalPosition, ends[i].Transform.LocalPosition) = (ends[i].Transform.LocalPosition, starts[i].Transform.LocalPosition);
        return true;
    }

    /// <summary>
    /// Cuts at the last underscore and lowers the case: "Straight_Blue" becomes "straight". A name
    /// without an underscore is kept whole.
    /// </summary>
    public static string ExtractPipeRootName(string pipeName)
    {
        int i = pipeName.LastIndexOf('_');
        return (i < 0 ? pipeName : pipeName[..i]).ToLowerInvariant();
    }

    public static Mesh getPipeMeshByName(string pipeName, string container, out string baseName)
    {
        baseName = ExtractPipeRootName(pipeName);
        // Key rules run from general to special and the last match wins: a lane or Shrink name
        // forces the lower-case suffix, and Shuffler02 replaces the whole key. The out baseName
        // still comes from the pipe name.
        string suffix = container == "Sim" && !pipeName.Contains("riel_") ? container : container.ToLowerInvariant();
        string key = baseName + "_" + suffix;
        if (pipeName.Contains("3lanes") || pipeName.Contains("2lanes") || pipeName.Contains("Shrink")) key = baseName + "_" + container.ToLowerInvariant();
        if (pipeName.Contains("Shuffler02")) key = "straight_Holes_" + suffix;
        // An unknown mesh is logged and returned as null, which callers then assign.
        var mesh = SharedAssets.MeshExists(key.ToLowerInvariant()) ? SharedAssets.FindMesh(key) : null;
        if (mesh == null) Log.Error("Mesh for pipe (" + pipeName + ") was not found in asset manager");
        return mesh;
    }

    /// <summary>Names with "tank" or "Loop" roll on the plateau material, rails on the rail material, the rest on the tube material.</summary>
    public static TrackPhysicMaterial GetPhyMaterial(string pipeName)
    {
        // Tested before the rail prefix, so a "riel_" name containing "Loop" gets Plateau. The
        // comparison is case-sensitive.
        if (pipeName.Contains("tank") || pipeName.Contains("Loop")) return TrackPhysicMaterial.Plateau;
        return pipeName.Contains("riel_") ? TrackPhysicMaterial.Rail : TrackPhysicMaterial.Tube;
    }

    public TrackPhysicMaterial physicsMaterial = TrackPhysicMaterial.Tube;

    /// <summary>The dots of a kit model by its physics base name, from any lane list.</summary>
    public static System.Numerics.Vector3[] Dots01LanesFor(string physBase)
    {
        // Returns a copy of the dots, so a caller can change them without altering the kit model;
        // null when no list holds the name.
        string model = physBase + "_Dots";
        foreach (var list in new[] { BlockKit.Dots01Lanes, BlockKit.Dots02Lanes, BlockKit.Dots03Lanes, BlockKit.StraightHolesDots })
            foreach (var d in list) if (string.Equals(d.name, model, StringComparison.OrdinalIgnoreCase)) return (System.Numerics.Vector3[])d.dots.Clone();
        return null;
    }

    public static void CreateGuideDots(string meshPhy, Block parent)
    {
        string parentType = parent.TypeName;
        // These types leave before the dots are cleared and keep what they have; a failure further
        // down leaves the block with none.
        if (string.IsNullOrEmpty(meshPhy) || parentType == "START_3_HOLES" || parentType.StartsWith("MENU_", StringComparison.Ordinal) || parentType == "TANK_3LANE") return;
        parent.guideDotsLocal = Array.Empty<Vector3>();
        // The slice below drops the four characters of "_sim" and would throw on a shorter name.
        if (meshPhy.Length <= 3) { Log.Error("Cannot create guide dots for mesh " + meshPhy); return; }
        string model = meshPhy[..^4] + "_Dots";
        IReadOnlyList<DotModel> list = BlockKit.Dots01Lanes;
        // Later tests override earlier ones, so a name with both "3lanes" and "hole" uses the hole
        // list. "straight_2lanes_sim" looks up "straight_2lanes_Dots" in the two-lane list.
        if (meshPhy.Contains("2lanes")) list = BlockKit.Dots02Lanes;
        if (meshPhy.Contains("3lanes")) list = BlockKit.Dots03Lanes;
        if (meshPhy.ToLowerInvariant().Contains("hole")) list = BlockKit.StraightHolesDots;
        var found = list.FirstOrDefault(d => string.Equals(d.name, model, StringComparison.OrdinalIgnoreCase));
        if (found == null) { Log.Error("Mesh name (" + model + ") Not found in dots models"); return; }
        parent.guideDotsLocal = (Vector3[])found.dots.Clone();
    }
}

/// <summary>The three physics materials of track pieces.</summary>
public enum TrackPhysicMaterial { Tube, Rail, Plateau }

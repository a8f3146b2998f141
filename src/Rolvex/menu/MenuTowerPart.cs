using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>One section of the menu tower's walls round the track, in the episode's colour.</summary>
public sealed class MenuTowerPart : Component
{
    public const string TEMPLATE = "MENU_TOWER_PART";

    public GameObject selfPrefab;
    public Transform roof;
    public Transform normal_walls;
    public Transform mouse_doors_walls;
    public GameObject[] decorations = Array.Empty<GameObject>();
    public MeshRenderer marble_text;
    public MeshRenderer race3d_text;
    public MeshRenderer marble_sphere;

    /// <summary>Once the section stands in its place, the roof's marble floats up and down above it.</summary>
    public override void Start()
    {
        if (marble_sphere == null || roof == null || !roof.GameObject.ActiveInHierarchy) return;
        var floating = marble_sphere.GameObject.AddComponent<Fx.DFloating>();
        floating.direction = System.Numerics.Vector3.UnitY;
        floating.Length = 0.25f;
        floating.speed = 1.5f;
    }

    /// <summary>The walls reach down to the block's connector; one unit of wall scale spans 10 of height.</summary>
    public void SetLength(Block block, float shiftY)
    {
        var connector = block.GetConnectorFromChilds();
        float length = MathF.Abs((connector != null ? connector.Position.Y : block.Transform.Position.Y) / 10f);
        if (shiftY < 0f)
        {
            var p = Transform.Position;
            Transform.Position = p with { Y = shiftY };
            length -= MathF.Abs(shiftY / 10f);
        }
        length -= 0.05f;
        if (block.typeDto?.name == ShapeCatalogue.MENU_SHUFFLER_CANNON) length += 2f;
        if (normal_walls != null) normal_walls.LocalScale = new System.Numerics.Vector3(1, length, 1);
        AddBands(length);
        if (mouse_doors_walls != null) mouse_doors_walls.LocalScale = new System.Numerics.Vector3(1, length, 1);
    }

    /// <summary>A band round the walls every storey of 10 below the section's top (children of the section, unscaled).</summary>
    void AddBands(float length)
    {
        for (int k = 1; k < length; k++)
        {
            var band = new GameObject("band", Transform);
            band.Transform.LocalPosition = new System.Numerics.Vector3(0, -10f * k, 0);
            var r = band.AddComponent<MeshRenderer>();
            r.Mesh = MenuMeshes.TowerBand;
            r.SharedMaterial = TrackTemplates.pipesMaterial;
        }
    }

    /// <summary>The atlas cell of the walls by episode.</summary>
    public static (int column, int row) WallCell(int episode) => episode switch
    {
        0 => (7, 6), 1 => (14, 4), 2 => (8, 3), 3 => (9, 4), _ => (0, 0),
    };

    public void SetColourBasedOnEpisode()
    {
        int episode = Progression.CurrentEpisode;
        if (decorations.Length > 0)
        {
            int shown = Math.Min(decorations.Length - 1, episode);
            for (int i = 0; i < decorations.Length; i++) decorations[i]?.SetActive(i == shown);
        }
        var (col, row) = WallCell(episode);
        foreach (var walls in new[] { normal_walls, mouse_doors_walls })
            if (walls != null)
                foreach (var r in walls.GameObject.GetComponentsInChildren<MeshRenderer>(true)) SharedAssets.setUVColour(r, col, row);
        var roofMesh = roof?.GameObject.GetComponent<MeshRenderer>();
        if (roofMesh != null) SharedAssets.setUVColour(roofMesh, col, row);
        if (marble_sphere != null) SharedAssets.setUVColour(marble_sphere, (int)Block.BlockColour.Purple);
        if (marble_text != null) SharedAssets.setUVColour(marble_text, (int)Block.BlockColour.Yellow);
        if (race3d_text != null) SharedAssets.setUVColour(race3d_text, (int)Block.BlockColour.White);
    }
}

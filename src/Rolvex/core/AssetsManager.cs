using System.Globalization;
using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>
/// The scene asset registry that every playable scene carries once: the scene's templates, materials and HUD
/// pieces, through which the code of every subsystem reaches them. Fields are added as their objects are built.
/// </summary>
public class AssetsManager : Component
{
    static AssetsManager _instance;

    // Effect templates
    public string curtainPrefab = Fx.Curtain.TEMPLATE;

    /// <summary>The flame shown on the player's marble while it boosts or rams.</summary>
    public GameObject speedBoosterEffect;

    // Materials
    public Material pipesMaterial, ghostMaterial, backgroundMaterial, decoMaterial, transparentMaterial,
        toBeUnlockedMaterial, lockedMaterial;

    // Race HUD
    public Label track_number, track_number_next;

    // Menu
    /// <summary>The marble wheel of the selector holding the player's marble; it owns the icons' random pool.</summary>
    public Menu.FrScrollerMarblesSelection ballsScrollerSelection;

    /// <summary>The registry of the current scene: the cached one, else the first found in the loaded scenes.</summary>
    public static AssetsManager instance
    {
        get
        {
            if (_instance != null && !_instance.IsDestroyed) return _instance;
            return _instance = SceneManager.FindFirst<AssetsManager>(includeInactive: true);
        }
    }

    public override void Awake() => _instance ??= this;

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Shows the track number and the next one.</summary>
    public void refreshTrackNumber(ushort v)
    {
        if (track_number != null) track_number.Text = v.ToString(CultureInfo.InvariantCulture);
        if (track_number_next != null) track_number_next.Text = (v + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void toggleSkipButtons() { }
    public void toggleDebugButtons() { }

    internal static void ResetStatics() => _instance = null;
}

using System.Globalization;
using System.Numerics;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;

namespace Rolvex.Core;

/// <summary>
/// The scene asset registry that every playable scene carries once: the scene's views, templates, materials, track
/// pieces and HUD widgets, through which the code of every subsystem reaches them, and a few HUD operations over them.
/// Template fields hold template names; a field stays unset while its scene has no such object.
/// </summary>
public partial class AssetsManager : Component
{
    static AssetsManager _instance;
    /// <summary>Every registry made and not yet seen destroyed: while there is none, the look-up needs no scene search.</summary>
    static readonly List<AssetsManager> made = new();

    public AssetsManager() => made.Add(this);

    // an engine reset drops every scene object: a registry of the ended session is never handed out again
    static AssetsManager() => EngineLoop.Resetting += () =>
    {
        _instance = null;
        made.Clear();
    };

    // Views
    public Canvas canvas, popupCanvas;
    public Camera uiCamera, mainCamera;
    ICameraFollow _cameraFollow;

    // Marbles and race indicators
    public Mesh[] ballsMeshes;
    public Transform ballsContainer;
    public string ballPrefab = MarbleTemplate.NAME;
    public string bombPrefab;
    /// <summary>The two looks of a rolling bomb's blink.</summary>
    public Material rollingBombBlack, rollingBombRed;
    public GameObject timetrialGhostBall, goldenEffect, speedBoosterEffect;

    // Effect templates
    public string smokePuffPrefab, smokePuffSimplierPrefab, brickWallPrefab, shockwavePrefab, magicShieldPrefab,
        EMPEffectPrefab, BallRingPrefab, BrakeEffectPrefab, smallExplotionPrefab, DebugPanelTextPrefab,
        flyingStarPrefab, flyingCrownPrefab, flyingCoinPrefab;
    public string ballExplodePrefab = scenes.BallExplosionTemplate.NAME;
    public string curtainPrefab = Fx.Curtain.TEMPLATE;

    // Materials
    public Material pipesMaterial, ghostMaterial, backgroundMaterial, decoMaterial, transparentMaterial,
        toBeUnlockedMaterial, lockedMaterial;
    public PhysicsMaterial plateauPhysicMaterial;

    // Track building
    public string[] trackPrefabs = Array.Empty<string>(), decoPrefabs = Array.Empty<string>();
    public Mesh fbxDots01Lanes, fbxDots02Lanes, fbxDots03Lanes, fbxStraightHolesDots;

    // Race HUD
    public PowerUpButton[] powerupButtons = Array.Empty<PowerUpButton>();
    public UIOptionButton acceptBtn, cancelBtn, backToMainMenuBtn, settingsBtn, quastelMoreGamesBtn, skipTutorialButton;
    /// <summary>The race screen's clairvoyance button: shown with the power-up buttons.</summary>
    public UIOptionButton clairvoyanceBtn;
    public UIGamePlayObjectivesButton objectivesBtn;
    public Label track_number, track_number_next;
    public ScorePanel profile_coins;
    public Sprite[] digits;
    public PlayerFinishLineRow[] playersFinishLineRows = Array.Empty<PlayerFinishLineRow>();
    public TrackProgressPanel trackProgressPanel;
    public RectTransform safeArea;
    public Image gameLogoTypeBG, skullIcon;
    public GameObject timeTrialReport, timeTrialRewardStars, massiveBigMarbleCounter, massivePositionPanel, massivePlayerBetPanel;

    // Menu
    public GameObject menuBottomBar, menuTopBar, starRoadSection, carousel;

    // Debug and flags
    public Label debugText;
    /// <summary>The flag sprites; unset, the flags drawn in code.</summary>
    public Sprite[] flags_atlas;
    public Dictionary<string, Sprite> country_flags;

    // Menu
    /// <summary>The marble wheel of the selector holding the player's marble; it owns the icons' random pool.</summary>
    public Menu.FrScrollerMarblesSelection ballsScrollerSelection;

    /// <summary>The registry of the current scene: the cached one, else the first found in the loaded scenes.</summary>
    public static AssetsManager instance
    {
        get
        {
            if (_instance != null && !_instance.IsDestroyed) return _instance;
            made.RemoveAll(a => a.IsDestroyed);
            return _instance = made.Count == 0 ? null : SceneManager.FindFirst<AssetsManager>(includeInactive: true);
        }
    }

    public override void Awake()
    {
        // a registry that was made and destroyed without waking (a template's) is dropped here
        made.RemoveAll(a => a.IsDestroyed);
        _instance ??= this;
    }

    public override void OnDestroy()
    {
        // the list must not keep a destroyed scene's registry, and through it the whole scene, alive
        made.Remove(this);
        if (_instance == this) _instance = null;
    }

    /// <summary>The main camera's race camera, cached once found.</summary>
    public ICameraFollow cameraFollow
    {
        get
        {
            if (_cameraFollow != null) return _cameraFollow;
            if (mainCamera == null || mainCamera.IsDestroyed) return null;
            return _cameraFollow = mainCamera.GameObject.GetComponent<ICameraFollow>();
        }
    }

    /// <summary>The marble indicators of the race.</summary>
    public RaceIndicator youBubble => RaceState.instance?.youBubble;
    public RaceIndicator skullBubble => RaceState.instance?.skullBubble;
    public RaceIndicator starBubble => RaceState.instance?.starBubble;
    /// <summary>What draws the indicators over the marbles on screen.</summary>
    public Menu.RaceBubble youBubbleView, starBubbleView, skullBubbleView;

    /// <summary>Shows a text on the debug panel, made from its template on first use.</summary>
    public void DebugText(string str)
    {
        if (debugText == null && DebugPanelTextPrefab != null && canvas != null)
        {
            var panel = Templates.Instantiate(DebugPanelTextPrefab, canvas.Transform);
            debugText = panel?.FindInChildren("label")?.GetComponent<Label>();
        }
        if (debugText != null) debugText.Text = str;
    }

    /// <summary>Shows the track number and the next one.</summary>
    public void refreshTrackNumber(ushort v)
    {
        if (track_number != null) track_number.Text = v.ToString(CultureInfo.InvariantCulture);
        if (track_number_next != null) track_number_next.Text = (v + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void toggleSkipButtons() { }
    public void toggleDebugButtons() { }

    /// <summary>A new marble explosion under the marbles' container, at the position.</summary>
    public void showBallExplotionParticles(Vector3 position)
    {
        var boom = Templates.Instantiate(ballExplodePrefab, ballsContainer != null && !ballsContainer.GameObject.IsDestroyed ? ballsContainer : null);
        boom?.GetComponent<Fx.BallExplotion>()?.showExplotionParticles(position);
    }

    /// <summary>The menu's top bar shows the current balances.</summary>
    public void RefreshAllMenuProgressPanels() => Menu.MenuTopBar.instance?.RefreshFrominventory();

    /// <summary>Shows or hides every racing marble with its specular child and the three indicators; nothing once the race is over.</summary>
    public void ShowAllBallsRenderers(bool active)
    {
        var race = RaceState.instance;
        if (race == null || race.raceFinished) return;
        var last = race.ballPositionLast;
        var player = race.selectedBall;
        var first = race.ballPositionFirst;
        Toggle(race.skullBubble, active && last != null && last.visible, last);
        Toggle(race.youBubble, active && player != null && player.visible && !player.reachedFinishLine, player);
        Toggle(race.starBubble, active && first != null && first.visible, first);
        foreach (var b in race.balls)
        {
            if (b == null || !b.racing) continue;
            if (b.meshRenderer() is { } r) r.Enabled = active;
            if (!b.isRollingBomb) b.specular?.SetActive(active);
        }
    }

    static void Toggle(RaceIndicator bubble, bool show, Ball over)
    {
        if (show) bubble.ShowAt(over.getRigibody().Position);
        else bubble.Hide();
    }

    /// <summary>The flag of an upper-case two-letter country code; none (logged) for an empty or unknown code.</summary>
    public Sprite GetCountryFlag(string country_code)
    {
        if (country_flags == null) setAllCountryFlags();
        if (!string.IsNullOrEmpty(country_code) && country_flags.TryGetValue(country_code, out var flag)) return flag;
        Log.Info("COUNTRY FLAG NOT FOUND [" + country_code + "]");
        return null;
    }

    /// <summary>The flags by the upper-cased first two letters of their sprite names; the first sprite of a code stays.</summary>
    public void setAllCountryFlags()
    {
        country_flags = new Dictionary<string, Sprite>();
        foreach (var sprite in flags_atlas ?? FlagAtlas.Sprites)
        {
            string name = sprite?.Name ?? "";
            if (name.Length < 2) continue;
            string key = name[..2].ToUpperInvariant();
            if (!country_flags.TryAdd(key, sprite)) Log.Info("existing country code flag " + key);
        }
    }
}

using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>
/// A level station of the menu tower: its number, stars and play button. The player's marble rests inside the
/// current station; a tap on the play button, or two seconds on the map after the marble arrived, opens the level
/// card. After a level is beaten the previous station shows its stars, unlocks the track and pushes the marble on.
/// </summary>
public partial class MenuStation : Component, IShuffler
{
    public enum AnimationStep { IDLE = 0, SHOW_STARS_APPEARING = 1, SHOW_UNLOCK_ANIMATION = 2, SET_TRANSPARENT_TO_WHITE = 3, SET_WHITE_TO_NORMAL = 4, PREPARE_TO_RELEASE = 5 }

    public const float UP = -0.1110724f, DOWN = -0.2f;
    /// <summary>Seconds on the map after the marble arrives at the current station before its level opens.</summary>
    public const float AUTO_PLAY_DELAY = 2f;
    public const float PLAY_DELAY = 0.3f;
    public const string BOX_TRIGGER = "BOX_TRIGGER";
    /// <summary>How far below the trigger box a released marble is put.</summary>
    public const float RELEASE_DROP = 1.5f;

    public MenuStationDigits[] d1 = { new() }, d2 = { new(), new() }, d3 = { new(), new(), new() };
    public Ball ball;
    public GameObject[] starsON = new GameObject[3], starsOFF = new GameObject[3], starsFlashEffect = new GameObject[3];
    public GameObject unlockEffect, currentActiveEffect;
    public GameObject baseWithStars, baseFlat, baseFlatON, baseFlatOFF;
    public GameObject playIconON, playIconOFF, lockIcon;
    public ushort _number;
    public Transform touchHitBox, playButton;
    public Material unlockedMaterial, unlockedTransitionMaterial, tobeUnlockedMaterial, lockedMaterial;
    public MeshRenderer baseStationSimple, baseStationWithStars;
    public GameObject currentIcon;
    public bool playButtonEnabled, currentPlayable;
    public float flashing_timer;
    public MeshRenderer combined_mesh_to_be_unlocked;
    public float animation_timer;
    public SimpleTriggerBox box;
    public AnimationStep step;
    public bool animateOnlyStars;
    public bool dragging, buttonPushed;
    public Vector3 currentTouchPos;
    public float playLevelTimer;
    public int totalStars, stars;
    Light _camLight;
    public bool IsCannon;
    public bool checkForUI;
    public float _autoPlayTimer;
    bool _wasDown;
    Ball _released;
    bool _autoplayed;

    public ushort number { get => _number; set => _number = value; }

    public bool IsAnimating => step != AnimationStep.IDLE;

    public override void Awake()
    {
        IsCannon = GetComponent<MenuShufflerCannon>() != null;
        if (box == null && !IsCannon)
        {
            box = Transform.Find(BOX_TRIGGER)?.GameObject.GetComponent<SimpleTriggerBox>();
            if (box != null) box.BallHit += ballGoesIn;
        }
    }

    Vector3 BoxPosition => box != null ? box.Transform.Position : Transform.Position;

    /// <summary>Puts the marble inside the station without the entry effects (the menu opening).</summary>
    public void captureBall(Ball b)
    {
        if (IsCannon || b == null) return;
        ball = b;
        var path = GetComponent<Block>()?.path;
        if (path != null) b.setNewPathSegment(path, Vector3.Zero, true);
        Hold(b);
        b.getRigibody().Position = BoxPosition;
        b.Transform.Position = BoxPosition;
        positionCameraAndLight();
        Log.Info($"Ball capture by MenuStation {number}");
    }

    void Hold(Ball b)
    {
        b.setKinematic(true);
        b.visible = false;
        b.insideMenuStation = this;
    }

    /// <summary>The marble rolled into the trigger box.</summary>
    public void ballGoesIn(Ball b)
    {
        // a marble let out of this station passes back through its box on the way out
        if (IsCannon || b == null || b.insideMenuStation != null || b == _released) return;
        ball = b;
        Hold(b);
        SoundManagerX.playUISound(SoundManagerX.SoundClipId.BALL_SELECTOR_NEWBALLS, 1f);
        SoundManagerX.instance?.vibrate();
        CameraFollowMenu.instance?.resetSupposeBall();
        unlockEffect?.SetActive(true);
        Log.Info($"Ball goes in the MenuStation {number}");
        if (currentPlayable)
        {
            EnableClick();
            _autoPlayTimer = AUTO_PLAY_DELAY;
        }
    }

    /// <summary>The camera offset and light yaw that look at a station at <paramref name="p"/> from outside the tower.</summary>
    public static (Vector3 offset, float yaw) ViewOf(Vector3 p)
    {
        float ax = MathF.Abs(p.X), az = MathF.Abs(p.Z);
        if (ax > az) return p.X < 0 ? (new Vector3(-0.5f, 0.1f, 0), 90f) : (new Vector3(0.5f, 0.1f, 0), -90f);
        if (ax < az) return p.Z < 0 ? (new Vector3(0, 0.1f, -0.5f), 0f) : (new Vector3(0, 0.1f, 0.5f), 180f);
        return (new Vector3(-0.5f, 0.1f, 0), 90f);
    }

    void positionCameraAndLight()
    {
        var cam = CameraFollowMenu.instance;
        if (cam == null) return;
        var (offset, yaw) = ViewOf(BoxPosition);
        cam.priority_position = CameraFollow.INVALID_POSITION;
        cam.resetToFactorySettings();
        cam.setPositionFromBall(offset);
        cam.ball = ball;
        cam.setLightRotationInmediately(MathUtil.Euler(45, yaw, 0));
        cam.setCameraToBallInmediately();
    }

    public void EnableClick()
    {
        playButtonEnabled = true;
        ShowIcon(playIconOFF);
        if (currentPlayable)
        {
            baseFlatON?.SetActive(true);
            baseFlatOFF?.SetActive(false);
            currentActiveEffect?.SetActive(true);
        }
        SetBaseMaterial(unlockedMaterial);
    }

    public void ForceEnableClick() => EnableClick();

    void ShowIcon(GameObject icon)
    {
        currentIcon = icon;
        foreach (var i in new[] { playIconON, playIconOFF, lockIcon }) i?.SetActive(i == icon);
    }

    void SetBaseMaterial(Material m)
    {
        if (m == null) return;
        foreach (var r in new[] { baseStationSimple, baseStationWithStars }) if (r != null) r.SharedMaterial = m;
    }

    public void MakeItPlayable(int starCount)
    {
        baseWithStars?.SetActive(true);
        baseFlat?.SetActive(false);
        totalStars = starCount;
        for (int i = 0; i < 3; i++)
        {
            starsON[i]?.SetActive(i < starCount);
            starsOFF[i]?.SetActive(i >= starCount);
        }
        EnableClick();
    }

    public void MakeItCurrentLevelPlayable(bool enableInmediatelly)
    {
        currentPlayable = true;
        ShowIcon(playIconOFF);
        baseWithStars?.SetActive(false);
        baseFlat?.SetActive(true);
        SetBaseMaterial(unlockedMaterial);
        if (enableInmediatelly) EnableClick();
        else
        {
            baseFlatON?.SetActive(false);
            baseFlatOFF?.SetActive(true);
        }
    }

    public void MakeItLocked(bool willBeNextUnlocked)
    {
        playButtonEnabled = currentPlayable = false;
        ShowIcon(lockIcon);
        currentActiveEffect?.SetActive(false);
        baseWithStars?.SetActive(false);
        baseFlat?.SetActive(true);
        baseFlatON?.SetActive(false);
        baseFlatOFF?.SetActive(true);
        SetBaseMaterial(willBeNextUnlocked ? tobeUnlockedMaterial : lockedMaterial);
    }

    /// <summary>Shows the level number (at most 999) with one, two or three digits.</summary>
    public void RefreshDigits(ushort value)
    {
        number = value;
        foreach (var set in d1.Concat(d2).Concat(d3))
            foreach (var d in set.digits) d?.SetActive(false);
        string text = Math.Min(999, (int)value).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var sets = text.Length == 1 ? d1 : text.Length == 2 ? d2 : d3;
        for (int i = 0; i < text.Length; i++) sets[i].digits[text[i] - '0']?.SetActive(true);
    }

    public void refreshColour() => SetColourBasedOnProgression();

    /// <summary>The station bases take the episode's colour.</summary>
    public void SetColourBasedOnProgression()
    {
        foreach (var r in new[] { baseStationSimple, baseStationWithStars })
        {
            if (r == null) continue;
            switch (Progression.CurrentEpisode)
            {
                case 0: SharedAssets.setUVColour(r, 13, 4); break;
                case 1: SharedAssets.setUVColour(r, 2, 0); break;
                case 2: SharedAssets.setUVColour(r, 6, 4); break;
                case 3: SharedAssets.setUVColour(r, 14, 4); break;
                default: SharedAssets.setUVColour(r, (int)Block.BlockColour.Cream); break;
            }
        }
    }

    // The station is an obstacle of its block: only its colour follows the track's painting.
    public void blockInitialise(Block block) { }
    public void register() { }
    public void unregister() { }
    public void setColour(Block.BlockColour colour) => SetColourBasedOnProgression();
    public void setColour(int col, int row) { }
    public void ballCollisionFromTrigger(Component other) { }
    public void fastForwardPhysics(float fixedDeltaTime) { }
    public float GetCurrentRecordingPosition() => 0f;
    public void SetCurrentPlaybackPosition(float time) { }
    public void OnLightOnTransitionComplete() { }
}

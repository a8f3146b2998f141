/*
 * Cycles a box's colour screens and reveals its power-up when a marble enters. Update advances a
 * screen clock that calls refreshScreens, which does nothing unless looping is set. The trigger's
 * BallHit leads to ballGoesIn, which freezes and hides the marble and starts two countdowns: the
 * first ends in refreshIcon, which looks up the power-up, and the second opens the popup whose
 * callback releases the marble. A tap on the box reuses the second countdown to show the popup
 * again. The owner must set id and looping, as this class itself only turns looping off.
 */
using System.Globalization;
using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Menu;

/// <summary>
/// A power-up box on the menu tower: seven colour screens that cycle while the box is still to be revealed,
/// then stop on the screen of the box's power-up when the player's marble rolls in. The marble is held for two
/// seconds, the power-up's info popup is shown, and the marble rolls on as if it had passed through.
/// </summary>
public sealed class MenuPowerupBox : Component
{
    /// <summary>
    /// These numbers index the screens array as well as getColor, so the screens must be built in
    /// this order.
    /// </summary>
    public const int RED = 0, YELLOW = 1, GREEN = 2, BLUE = 3, ORANGE = 4, PURPLE = 5, PINK = 6;
    public const float SCREEN_STEP = 0.1f, STOP_LOOP = 0.075f, POPUP_DELAY = 2f, TAP_DELAY = 0.3f;
    /// <summary>Local x of the button released and pressed.</summary>
    public const float UP = 0.0f, DOWN = 0.14f;

    /// <summary>The power-up and screen of a box by its key: its order on the tower + 100 × the episode.</summary>
    public static readonly IReadOnlyDictionary<int, (PowerupType powerup, int screen)> Table = new Dictionary<int, (PowerupType, int)>
    {
        // Box 1 of episode 2 has the key 1 + 100 × 2 = 201, which gives SHOCKWAVE on the red
        // screen. Ids must stay below 100 or the keys of two episodes would collide.
        [0] = (PowerupType.DECOY, GREEN), [1] = (PowerupType.BRICK_WALL, PURPLE),
        [100] = (PowerupType.RAM, RED), [101] = (PowerupType.GHOST, YELLOW),
        [200] = (PowerupType.BOMB, RED), [201] = (PowerupType.SHOCKWAVE, RED),
        [300] = (PowerupType.EMP, RED), [301] = (PowerupType.SHIELD, BLUE),
    };

    public GameObject meshBase, meshTunnel, meshBaseLights, meshLights, meshScreen, meshQuestionMark, effect;
    public Transform touchHitBox, playButton;
    public GameObject[] screens = Array.Empty<GameObject>();
    public GameObject[] icons = Array.Empty<GameObject>();
    public int id { get; set; }
    public bool looping { get; set; }
    public bool locked { get; set; }
    public int screen_index;
    public float screen_timer;
    public SimpleTriggerBox box;
    public Ball ball;
    /// <summary>
    /// Stays INVALID until refreshIcon finds the box's key in Table; with INVALID the marble is let
    /// go without a popup.
    /// </summary>
    public PowerupType powerup = PowerupType.INVALID;
    public float looping_delay = 0.7f;
    /// <summary>
    /// Zero or less means the countdown is not running.
    /// </summary>
    float _stopLoopTimer, _showPopupTimer;
    /// <summary>
    /// The marble's motion on entry, given back on release. previousTorque holds an angular
    /// velocity.
    /// </summary>
    Vector3 previousVelocity, previousTorque;
    bool _newPowerAdquired;
    public bool buttonPushed;
    /// <summary>
    /// The pointer's state when detectTouch last ran, which is not always the previous frame.
    /// </summary>
    bool _wasDown;

    public bool newPowerAdquired => _newPowerAdquired;

    public static Block.BlockColour getColor(int screen) => screen switch
    {
        RED => Block.BlockColour.Red, YELLOW => Block.BlockColour.Yellow, GREEN => Block.BlockColour.Green, BLUE => Block.BlockColour.Blue,
        ORANGE => Block.BlockColour.Orange, PURPLE => Block.BlockColour.Purple, PINK => Block.BlockColour.Pink, _ => Block.BlockColour.Cream,
    };

    /// <summary>The screen on show, or −1 while the blank cover is.</summary>
    public int shownScreen => meshScreen != null && meshScreen.ActiveSelf ? -1 : Array.FindIndex(screens, s => s.ActiveSelf);

    /// <summary>
    /// The guard keeps a second call from subscribing to BallHit twice. A box assigned beforehand
    /// skips the subscription and the painting as well.
    /// </summary>
    public override void Start()
    {
        if (box != null) return;
        box = Transform.Find("BOX_TRIGGER")?.GameObject.GetComponent<SimpleTriggerBox>();
        if (box != null) box.BallHit += ballGoesIn;
        Paint();
        screen_index = 0;
        screen_timer = 0f;
        refreshScreens();
    }

    /// <summary>The base in the episode's colour, the rest white, each screen in its colour.</summary>
    void Paint()
    {
        var episodeCell = Progression.CurrentEpisode switch { 0 => (13, 4), 1 => (2, 0), 2 => (6, 4), 3 => (14, 4), _ => (-1, -1) };
        if (Renderer(meshBase) is { } b)
        {
            // A first value of -1 marks an episode without a cell of its own, and the base then
            // turns cream.
            if (episodeCell.Item1 < 0) SharedAssets.setUVColour(b, (int)Block.BlockColour.Cream);
            else SharedAssets.setUVColour(b, episodeCell.Item1, episodeCell.Item2);
        }
        foreach (var white in new[] { meshTunnel, meshBaseLights, meshQuestionMark })
            if (Renderer(white) is { } w) SharedAssets.setUVColour(w, (int)Block.BlockColour.White);
        for (int i = 0; i < screens.Length; i++)
            if (Renderer(screens[i]) is { } s) SharedAssets.setUVColour(s, (int)getColor(i));
        foreach (var icon in icons)
            if (Renderer(icon) is { } r) SharedAssets.setUVColour(r, (int)Block.BlockColour.White);
    }

    /// <summary>
    /// Gives null for a missing part, which lets the callers pass over meshes that were not
    /// assigned.
    /// </summary>
    static MeshRenderer Renderer(GameObject go) => go?.GetComponent<MeshRenderer>();

    /// <summary>
    /// Also removes the blank cover, and nothing here puts it back, so the first call is what opens
    /// the box to touches.
    /// </summary>
    void ShowOnly(int screen)
    {
        if (Renderer(meshLights) is { } lights) SharedAssets.setUVColour(lights, (int)getColor(screen));
        meshScreen?.SetActive(false);
        for (int i = 0; i < screens.Length; i++) screens[i].SetActive(i == screen);
    }

    /// <summary>
    /// Runs once per screen step but takes off one frame's time per call. At 60 frames a second,
    /// STOP_LOOP (0.075) is therefore used up on the fifth step after the marble enters, about half
    /// a second later.
    /// </summary>
    public void refreshScreens()
    {
        if (!looping) return;
        if (looping_delay > 0f)
        {
            looping_delay -= Time.DeltaTime;
            return;
        }
        ShowOnly(screen_index);
        // No marble has come in, so the cycle goes on.
        if (_stopLoopTimer <= 0f) return;
        _stopLoopTimer -= Time.DeltaTime;
        if (_stopLoopTimer >= 0f) return;
        SoundManagerX.instance?.vibrate();
        refreshIcon();
        if (powerup != PowerupType.INVALID && User.NotifyNewPower((int)powerup)) _newPowerAdquired = true;
    }

    public void refreshIcon()
    {
        // Cleared before the lookup, so the cycle stops even when the key is not in Table.
        looping = false;
        int key = id + 100 * Progression.CurrentEpisode;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "MenuPowerupBox:{0}", key));
        if (!Table.TryGetValue(key, out var entry)) return;
        powerup = entry.powerup;
        ShowOnly(entry.screen);
        meshQuestionMark?.SetActive(false);
        for (int i = 0; i < icons.Length; i++) icons[i]?.SetActive(i == (int)powerup);
    }

    public override void Update()
    {
        screen_timer += Time.DeltaTime;
        if (screen_timer > SCREEN_STEP && screens.Length > 0)
        {
            screen_index = (screen_index + 1) % screens.Length;
            // Starting again from zero means a long frame moves on by one screen at most.
            screen_timer = 0f;
            refreshScreens();
        }
        if (_showPopupTimer <= 0f)
        {
            // Touches are read only while no popup is pending.
            if (MayTouch) detectTouch();
            return;
        }
        _showPopupTimer -= Time.DeltaTime;
        if (_showPopupTimer > 0f) return;
        if (powerup == PowerupType.INVALID) { releaseTheBall(); return; }
        // Copied so that the callback works with the value from the moment the popup opened.
        bool fresh = _newPowerAdquired;
        PopupPowerupInfo.show(powerup, "OK", _ =>
        {
            // Does nothing when no marble is held, so the same callback serves a popup opened by a
            // tap.
            releaseTheBall();
            if (fresh) MenuBottomBar.instance?.refreshNotifications();
        });
    }

    /// <summary>The box answers the pointer only with its screens on show and the tower free to take touches.</summary>
    bool MayTouch =>
        meshScreen != null && !meshScreen.ActiveSelf
        && !(RaceState.instance?.selectedBall?.isParticipating() ?? false)
        && TowerTouch.Allowed;

    /// <summary>Pressed on the box's button and released on it: the info popup again (and then a held marble goes).</summary>
    public void detectTouch()
    {
        // The hit test runs only while the pointer is down or has just been let go. A click needs
        // both the press and the release on the box; sliding off it raises the button without
        // opening anything.
        bool down = Input.GetPointer();
        if (_wasDown || down)
        {
            bool onButton = MenuStation.PointerOn(touchHitBox, Input.PointerPosition);
            if (down && !_wasDown && onButton)
            {
                SoundManagerX.instance?.play(SoundClipId.BUTTON_DOWN, 1f);
                MoveButton(DOWN);
                buttonPushed = true;
                UIOptionButton.resetLastTouch();
            }
            else if (!down && _wasDown && buttonPushed)
            {
                MoveButton(UP);
                buttonPushed = false;
                if (onButton)
                {
                    // Hands over to Update, which opens the popup when this runs out 0.3 seconds
                    // later.
                    _showPopupTimer = TAP_DELAY;
                    SoundManagerX.instance?.play(SoundClipId.BUTTON_CLICK, 1f);
                }
            }
        }
        _wasDown = down;
    }

    void MoveButton(float x)
    {
        if (playButton != null) playButton.LocalPosition = playButton.LocalPosition with { X = x };
    }

    /// <summary>
    /// Holds the marble and starts both countdowns. The reveal has to finish before POPUP_DELAY
    /// ends for the popup to know the power-up. On a box that has stopped looping, the popup shows
    /// the power-up already found.
    /// </summary>
    public void ballGoesIn(Ball b)
    {
        ball = b;
        var body = b.getRigibody();
        // Both velocities are read before the marble becomes kinematic, while they still describe
        // its roll.
        previousTorque = body.AngularVelocity;
        previousVelocity = body.Velocity;
        b.setKinematic(true);
        b.visible = false;
        effect?.SetActive(true);
        _stopLoopTimer = STOP_LOOP;
        UIOptionButton.PlayUISound(SoundClipId.SOUND_UNLOCK_POWERUP);
        _showPopupTimer = POPUP_DELAY;
    }

    public void releaseTheBall()
    {
        if (ball == null) return;
        var segment = GetComponent<Block>()?.path;
        // The marble jumps to the end of the block's path, so it does not meet the trigger again
        // on its way out.
        if (segment != null) ball.Transform.Position = segment.outPos;
        ball.visible = true;
        ball.setKinematic(false);
        var body = ball.getRigibody();
        // Set after the body is dynamic again, so that the saved motion takes effect.
        body.AngularVelocity = previousTorque;
        body.Velocity = previousVelocity;
        UIOptionButton.PlayUISound(SoundClipId.BALL_HIT);
        // Forgetting the marble makes a second release harmless.
        ball = null;
    }
}

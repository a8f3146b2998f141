/*
 * Runs a menu station from frame to frame: the flashing play icon, the auto-play countdown, the
 * touch on the button, the unlock animation and the marble's release. Update either advances the
 * animation or reads touches, never both in one frame, and opens the level card when a countdown
 * ends. unlockTrackAndReleaseBall and playStarsAnimation only set the first step; processAnimation
 * then walks through the steps, which share animation_timer, until releaseBall lets the marble go.
 * That raises checkForUI, and the menu bars return once the marble is inside a station again.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Race;

namespace Rolvex.Menu;

// The station's frame: the play button, the auto-play count-down, the unlock animation and the release of the marble.
public partial class MenuStation
{
    /// <summary>The float of the track materials from their own look (0) to white (1).</summary>
    public const string WHITE_TRANX = "_WhiteTranx";

    /// <summary>Flashing period of the play icon.</summary>
    public const float FLASH_PERIOD = 0.2f;

    static bool OnMap => MenuBottomBar.selectedTab == MenuBottomBar.MenuTab.MAP;

    /// <summary>
    /// Asked at the moment a countdown ends, not when it starts, since a popup may have opened in
    /// between.
    /// </summary>
    static bool MayOpenLevel => OnMap && !Popups.isThereAnyPopupShown && !StarRoadSection.IsShown;

    public override void Update()
    {
        // Away from the map tab the whole station stands still, with its countdowns and any unlock
        // animation, and goes on from there when the tab returns. A cannon station does none of
        // this.
        if (!OnMap || IsCannon) return;
        float dt = Time.DeltaTime;
        if (currentPlayable && ball != null && ball.insideMenuStation == this)
        {
            flashing_timer += dt;
            // The remainder is carried over, so a long frame catches up: 0.5 seconds gives two
            // changes and leaves 0.1. The period is the time of one image, so a full on and off
            // takes 0.4 seconds.
            while (flashing_timer > FLASH_PERIOD)
            {
                flashing_timer -= FLASH_PERIOD;
                // While the button is held down the icon stays as the press left it.
                if (!buttonPushed) ShowIcon(currentIcon == playIconON ? playIconOFF : playIconON);
            }
            if (_autoPlayTimer > 0f)
            {
                _autoPlayTimer -= dt;
                // Tested in the one frame where the countdown runs out. If a popup or notification
                // is showing then, auto-play lapses and is not tried again later.
                if (_autoPlayTimer <= 0f && MayOpenLevel && !MenuBottomBar.ShowsNotification) playLevel();
            }
        }
        if (step != AnimationStep.IDLE)
        {
            // Repeated in each frame of the animation, so bars that other code brings up meanwhile
            // are hidden again.
            MenuTopBar.instance?.Show(false);
            MenuBottomBar.instance?.Show(false);
            AssetsManager.instance?.showSettingsButton(false);
            processAnimation(dt);
        }
        else if (playButtonEnabled && !(RaceState.instance?.selectedBall?.isParticipating() ?? false)
                 && !Popups.isThereAnyPopupShown && !UIOptionButton.TouchInUse && !StarRoadSection.IsShown)
            detectTouch();
        if (playLevelTimer > 0f)
        {
            playLevelTimer -= dt;
            // As with auto-play, a request that comes due while a popup is open is dropped.
            if (playLevelTimer <= 0f && MayOpenLevel) playLevel();
        }
        // releaseBall clears insideMenuStation but keeps the ball field, so this station goes on
        // watching its marble and brings the bars back when any station has taken it in.
        if (checkForUI && ball?.insideMenuStation != null)
        {
            var top = MenuTopBar.instance;
            if (top != null)
            {
                top.Show(true);
                top.showPlusButtons(true);
                top.AllowClick = true;
            }
            MenuBottomBar.instance?.Show(true);
            AssetsManager.instance?.showSettingsButton(true);
            checkForUI = false;
        }
    }

    /// <summary>The pointer on the play button: press, release on it to play; the automatic test mode plays the current station.</summary>
    void detectTouch()
    {
        // Follows the press and the release of the pointer. Update calls this only while the
        // button is enabled, no marble is racing and nothing covers the map.
        bool down = Input.GetPointer();
        if (_wasDown || down)
        {
            bool onButton = PointerOnButton(Input.PointerPosition);
            if (down && !_wasDown && onButton)
            {
                SoundManagerX.playUISound(SoundManagerX.SoundClipId.BUTTON_DOWN, 1f);
                ShowIcon(playIconOFF);
                if (playButton != null) playButton.LocalPosition = playButton.LocalPosition with { X = DOWN };
                buttonPushed = true;
                UIOptionButton.resetLastTouch();
                // Touching the button cancels auto-play for good, even if the pointer is then let
                // go elsewhere.
                _autoPlayTimer = 0f;
            }
            else if (!down && _wasDown && buttonPushed)
            {
                if (playButton != null) playButton.LocalPosition = playButton.LocalPosition with { X = UP };
                buttonPushed = false;
                _autoPlayTimer = 0f;
                if (onButton)
                {
                    // The card is opened by Update after this delay, not here.
                    playLevelTimer = PLAY_DELAY;
                    SoundManagerX.playUISound(SoundManagerX.SoundClipId.BUTTON_CLICK, 1f);
                }
            }
        }
        _wasDown = down;
        // the automatic test mode plays the current station once
        if (Application.Options.Autoplay && !Core.Autoplay.TakesRewards && !_autoplayed && number == Progression.LastUnlockedLevel && playLevelTimer <= 0f
            && !Popups.isThereAnyPopupShown && !(Curtain.current?.IsAnimating() ?? false))
        {
            _autoplayed = true;
            // Takes the same delayed path as a tap, so the checks in Update apply here too.
            playLevelTimer = PLAY_DELAY;
        }
    }

    bool PointerOnButton(Vector2 screen) => PointerOn(touchHitBox, screen);

    /// <summary>The first collider under a screen point, seen through the main camera, is the hit box.</summary>
    public static bool PointerOn(Transform hitBox, Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam == null || hitBox == null) return false;
        var (origin, direction) = cam.ScreenPointToRay(screen);
        // Only the nearest collider within 200 units counts, so an object in front of the button
        // blocks the touch. The collider must be on the hit box itself, as a hit on its child does
        // not match.
        return Physics.Raycast(origin, direction, out var hit, 200f) && hit.Transform == hitBox;
    }

    /// <summary>Opens the level card of the station's level, or says the level is not available.</summary>
    public void playLevel()
    {
        Log.Info($"play Level from MenuStation {number}");
        _autoPlayTimer = 0f;
        // Set ahead of the availability check, and it stays set when the level turns out not to be
        // available.
        Progression.ActiveLevel = number;
        var levels = LevelsManager.instance;
        // Without a LevelsManager the level counts as available.
        if (levels != null && !levels.IsTrackAvailable())
        {
            PopupGenericInfo.show("NOT AVAILABLE", $"Level {number} is not available at the moment", "OK", null, false);
            return;
        }
        // A copy, so the card shows the level that was asked for even if number changes before the
        // callback runs.
        ushort level = number;
        RolvexMenu.WithEnergyPromo(() => PopupStartLevel.show(level, false, 0, -1, null));
    }

    /// <summary>Plays the stars, turns the track to the next station unlocked and releases the marble.</summary>
    public void unlockTrackAndReleaseBall(int starCount)
    {
        // Only prepares the animation; Update plays it. starCount must not exceed the lengths of
        // starsON and starsFlashEffect, which are indexed by it. With zero stars the timer starts
        // at 0 and the first animated frame goes straight on to the unlocking.
        if (IsCannon) return;
        totalStars = starCount;
        stars = 0;
        step = AnimationStep.SHOW_STARS_APPEARING;
        animation_timer = starCount > 0 ? 0.5f : 0f;
        HideStars();
        if (!(FrScrollerCarousel.instance?.GameObject.ActiveInHierarchy ?? false))
        {
            MenuTopBar.instance?.Show(false);
            MenuBottomBar.instance?.Show(false);
            AssetsManager.instance?.showSettingsButton(false);
        }
    }

    /// <summary>Shows only the stars appearing.</summary>
    public void playStarsAnimation(int count)
    {
        totalStars = count;
        stars = 0;
        step = AnimationStep.SHOW_STARS_APPEARING;
        // Makes the shared star step end there instead of going on to the unlocking.
        animateOnlyStars = true;
        animation_timer = count > 0 ? 0.5f : 0f;
        HideStars();
    }

    /// <summary>
    /// Hides the lit and the unlit stars alike; the animation then switches on the lit ones it has
    /// earned.
    /// </summary>
    void HideStars()
    {
        foreach (var s in starsON.Concat(starsOFF)) s?.SetActive(false);
    }

    /// <summary>
    /// Advances at most one step per call, and a return means the step is still waiting. The timer
    /// counts down in some steps and up in others, so each leaves the value the next one starts
    /// from. With three stars the whole run takes about 1.25 + 1 + 1 + 0.5 + 0.5 = 4.25 seconds.
    /// </summary>
    public void processAnimation(float dt)
    {
        switch (step)
        {
            case AnimationStep.SHOW_STARS_APPEARING:
                animation_timer -= dt;
                if (animation_timer > 0f) return;
                // One star per pass: three stars appear at 0.5, 0.75 and 1 second, and the step
                // ends at 1.25.
                if (stars < totalStars)
                {
                    starsON[stars]?.SetActive(true);
                    starsFlashEffect[stars]?.SetActive(true);
                    SoundManagerX.playUISound(SoundManagerX.SoundClipId.UNLOCK_STAR, stars);
                    animation_timer = 0.25f;
                    stars++;
                    return;
                }
                if (animateOnlyStars)
                {
                    animateOnlyStars = false;
                    step = AnimationStep.IDLE;
                    // the bars come back once the marble rests again: after a replay it rolls on to the current station
                    checkForUI = true;
                    // On the current station the marble stays where it is, ready to play.
                    if (!currentPlayable) releaseBall();
                    return;
                }
                tobeUnlockedMaterial?.SetFloat(WHITE_TRANX, 0f);
                animation_timer = 1f;
                step = AnimationStep.SHOW_UNLOCK_ANIMATION;
                var track = RaceState.instance?.current_level;
                // The camera takes in both stations during the one-second wait set above.
                RolvexMenu.instance?.positionCameraBetweenTwoStations(track?.prevStation, track?.currentStation);
                break;
            case AnimationStep.SHOW_UNLOCK_ANIMATION:
                animation_timer -= dt;
                if (animation_timer > 0f) return;
                // May be null when there is no such mesh, which is why the swap below checks it.
                combined_mesh_to_be_unlocked = RaceState.instance?.current_level?.Transform
                    .Find(Track.CombinedInstanceName("_TO_BE_UNLOCKED"))?.GameObject.GetComponent<MeshRenderer>();
                step = AnimationStep.SET_TRANSPARENT_TO_WHITE;
                _camLight = Light.Main;
                if (_camLight != null) _camLight.Intensity = 1f;
                SoundManagerX.playUISound(SoundManagerX.SoundClipId.UNLOCK_TRACK, 0.5f);
                // From here the timer counts up, so it must start at zero.
                animation_timer = 0f;
                break;
            case AnimationStep.SET_TRANSPARENT_TO_WHITE:
            {
                animation_timer += dt;
                // Reaches white in one second. Half-way, c is 0.5 and the light stands at 1 + 0.7
                // × 0.5 = 1.35.
                float c = Math.Clamp(animation_timer, 0f, 1f);
                if (_camLight != null) _camLight.Intensity = 1f + 0.7f * c;
                tobeUnlockedMaterial?.SetFloat(WHITE_TRANX, c);
                if (animation_timer < 1f) return;
                step = AnimationStep.SET_WHITE_TO_NORMAL;
                // The new material is made fully white before it replaces the old one, which is
                // white by now too, so the change does not show.
                unlockedTransitionMaterial?.SetFloat(WHITE_TRANX, 1f);
                if (combined_mesh_to_be_unlocked != null && unlockedTransitionMaterial != null) combined_mesh_to_be_unlocked.SharedMaterial = unlockedTransitionMaterial;
                UnlockPathToCurrentStation();
                tobeUnlockedMaterial?.SetFloat(WHITE_TRANX, 0f);
                break;
            }
            case AnimationStep.SET_WHITE_TO_NORMAL:
            {
                // Starts from the 1 or slightly more that the last step left and falls at double
                // speed, so the fade back takes about half a second. The clamp hides the
                // overshoot.
                animation_timer -= 2f * dt;
                float c = Math.Clamp(animation_timer, 0f, 1f);
                if (_camLight != null) _camLight.Intensity = 1f + 0.7f * c;
                unlockedTransitionMaterial?.SetFloat(WHITE_TRANX, c);
                if (animation_timer > 0f) return;
                if (_camLight != null) _camLight.Intensity = 1f;
                step = AnimationStep.PREPARE_TO_RELEASE;
                break;
            }
            case AnimationStep.PREPARE_TO_RELEASE:
                // Counts up from about zero, a half-second rest before the marble leaves.
                animation_timer += dt;
                if (animation_timer < 0.5f) return;
                step = AnimationStep.IDLE;
                releaseBall();
                break;
        }
    }

    /// <summary>The blocks from this station up to the track's current station take the unlocked look.</summary>
    void UnlockPathToCurrentStation()
    {
        // Follows the first exit of each path segment, starting with the block after this station
        // and ending once the current station has been painted. Generic blocks are passed over.
        var current = RaceState.instance?.current_level?.currentStation;
        var path = GetComponent<Block>()?.path;
        // The limit ends the walk if the path runs in a circle and never meets the current
        // station.
        for (int n = 0; path != null && n < 1000; n++)
        {
            var next = path.outs.Count > 0 ? path.outs[0] : null;
            if (next == null) break;
            var b = next.block;
            if (b != null && !b.IsGenericBlock() && unlockedTransitionMaterial != null) ShufflerUtils.SetMaterial(b.GameObject, unlockedTransitionMaterial);
            if (b == current) break;
            path = next;
        }
    }

    /// <summary>Lets the marble out below the station and pushes it towards the next block.</summary>
    public void releaseBall()
    {
        // Cleared first, so the saved transition flag goes even when there is no marble to
        // release.
        User.SaveShowLevelTransition(false);
        animation_timer = 0f;
        if (ball == null) return;
        ball.visible = true;
        // The body must be dynamic again before its forces are reset and the push below is given.
        ball.setKinematic(false);
        ball.resetAllForces(true);
        var at = BoxPosition - new Vector3(0, RELEASE_DROP, 0);
        // Body and transform are both moved, so physics and picture start from the same place.
        ball.getRigibody().Position = at;
        ball.Transform.Position = at;
        // Ends the flashing and auto-play for this marble, and makes the bars wait until it has
        // arrived somewhere.
        ball.insideMenuStation = null;
        _released = ball;
        var next = GetComponent<Block>()?.path?.outs.FirstOrDefault()?.block;
        if (next != null)
        {
            // The push is kept level by dropping the vertical part. With no next block the marble
            // simply drops.
            var dir = next.GetDirection() with { Y = 0 };
            ball.getRigibody().AddVelocityChange(dir * 1.5f);
        }
        checkForUI = true;
        Log.Info($"Ball released from MenuStation {number}");
    }
}

/*
 * Handles the level card's button clicks and moves newly earned stars and crowns to the top bar.
 * Update steps _state through the stars and then the crowns, launching each icon with Fly, whose
 * landing callback lowers the pending count before the bar is redrawn. Starting a level runs from
 * playLevel through EnergyStep to loadAndPlayLevel, which records progress, closes the card and
 * loads the race scene. In the race scene, the end-of-level buttons instead set the flow graph's
 * replay_level and dismiss the card.
 */
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>The level card's buttons and its flying stars and crowns.</summary>
public sealed partial class PopupStartLevel
{
    public override void Update()
    {
        float dt = Time.DeltaTime;
        switch (_state)
        {
            case AnimateFlyingCollectablesState.START_FLYING:
                _stateTimer -= dt;
                if (_stateTimer <= 0f) _state = AnimateFlyingCollectablesState.ANIMATE_STAR_ROAD;
                break;
            case AnimateFlyingCollectablesState.ANIMATE_STAR_ROAD:
                if (_starsCollected.Count == 0) { _state = AnimateFlyingCollectablesState.ANIMATE_CROWN_CHEST; break; }
                float d = 0f;
                for (int i = 0; i < 3; i++)
                {
                    // objectives[i] shows star i + 1, and _starsCollected holds star numbers from
                    // 1 to 3, so a star that was already counted before this level gets no flight.
                    if (!objectives[i].starIsON || !_starsCollected.Contains(i + 1)) continue;
                    d += 0.3f;
                    // A copy declared inside the loop gives each landing callback its own star
                    // number; a captured i would have reached 3 by the time the stars land.
                    int n = i + 1;
                    Fly(IconArt.StarOn, objectives[i].starON.GetComponent<RectTransform>(), Menu.MenuTopBar.instance?.starIcon, d, 0.7f, () => _starsCollected.Remove(n));
                }
                // Two new stars leave after 0.3 and 0.6 s, which makes this wait 1.6 s. The crowns
                // start when the timer runs out, not when the last star reports its landing.
                _stateTimer = d + 1.0f;
                _state = AnimateFlyingCollectablesState.WAIT_FOR_STARS;
                break;
            case AnimateFlyingCollectablesState.WAIT_FOR_STARS:
                _stateTimer -= dt;
                if (_stateTimer <= 0f) _state = AnimateFlyingCollectablesState.ANIMATE_CROWN_CHEST;
                break;
            case AnimateFlyingCollectablesState.ANIMATE_CROWN_CHEST:
                if (_crownsCollected <= 0) { _state = AnimateFlyingCollectablesState.IDLE; break; }
                float last = 0f;
                for (int c = 1; c <= _crownsCollected; c++)
                {
                    // The count drops as crowns land, not here, so the loop sees the full number.
                    // Two crowns get delays of 0.3 and 0.6 s and a wait of 1.2 s.
                    last = 0.3f * c;
                    Fly(IconArt.Crown, crownIcon, Menu.MenuTopBar.instance?.crownIcon, last, 1.5f, () => _crownsCollected--);
                }
                _stateTimer = last + 0.6f;
                _state = AnimateFlyingCollectablesState.WAIT_FOR_CROWNS;
                break;
            case AnimateFlyingCollectablesState.WAIT_FOR_CROWNS:
                _stateTimer -= dt;
                if (_stateTimer <= 0f) _state = AnimateFlyingCollectablesState.IDLE;
                break;
        }
    }

    /// <summary>A star or crown flying to its top-bar icon; on landing the icon plays again and the bar counts it.</summary>
    void Fly(Sprite icon, RectTransform from, RectTransform to, float delay, float speed, Action landed)
    {
        var fly = FlyingUI.Launch(flyLayer, icon, 110, from, to, delay, speed);
        flyingObjs.Add(fly);
        fly.OnComplete += f =>
        {
            // Must run before RefreshTopBar, which subtracts the pending stars and crowns from the
            // stored totals; in the other order the bar would leave out the icon that just landed.
            landed();
            if (to?.GetComponent<Animator>() is { } animator)
            {
                animator.Enabled = true;
                var state = animator.GetCurrentStateInfo(0);
                if (state.Name != null) animator.Play(state.Name, 0, 0f);
            }
            RefreshTopBar(true);
            // Taken off the list before it is destroyed, so a later dismiss does not destroy it a
            // second time.
            flyingObjs.Remove(f);
            GameObject.Destroy(f.GameObject);
        };
    }

    public void dismiss()
    {
        // IDLE stops Update from launching more icons while the card closes; those still in the
        // air are destroyed here.
        _state = AnimateFlyingCollectablesState.IDLE;
        foreach (var f in flyingObjs) GameObject.Destroy(f.GameObject);
        flyingObjs.Clear();
        hide();
    }

    static bool InRaceScene => SceneManager.ActiveScene?.Name == RACE_SCENE;

    /// <summary>
    /// Writes the blackboard's replay_level: the level to run again, or 0 for none. Without a
    /// runner or that variable it does nothing.
    /// </summary>
    static void SetReplayLevel(int value)
    {
        var bb = SceneManager.FindFirst<FlowGraphRunner>()?.Blackboard;
        if (bb != null && bb.Has("replay_level")) bb.Set("replay_level", value);
    }

    public void playLevel()
    {
        if (loadoutPanel.AllSlotsEmpty)
        {
            // Copied now, so Cancel reopens the card for the level that was clicked even if the
            // field has changed by then.
            ushort lv = level;
            HandOver(() => PopupGenericConfirm.show("EMPTY LOADOUT", "Are you sure you want to play with an empty loadout?", "OK", "Cancel",
                EnergyStep, () => show(lv, false, 0, -1, null)));
            return;
        }
        EnergyStep();
    }

    /// <summary>
    /// Takes one energy and starts the level. If that fails it offers the energy popup, whose
    /// success comes back here to try the payment again, while a refusal reopens the card with the
    /// values saved below.
    /// </summary>
    void EnergyStep()
    {
        if (Inventory.SubstractEnergy(1)) { loadAndPlayLevel(); return; }
        ushort lv = level; bool end = _end; int crowns = _crownsCollected, track = _incompleteTrack; var cb = _endCallback;
        void Back() => show(lv, end, crowns, track, cb);
        // This may run from another popup's callback, when the card is no longer on screen, so
        // HandOver is used just while it is visible.
        if (IsVisible()) HandOver(() => PopupBuyEnergy.show(ok => { if (ok) EnergyStep(); else Back(); }));
        else PopupBuyEnergy.show(ok => { if (ok) EnergyStep(); else Back(); });
    }

    public void resumeWithAdVideo() => playLevel();

    void loadAndPlayLevel()
    {
        StoreBank();
        // Set before the tracking call and the start of the objectives, as both work on the active
        // level.
        Progression.ActiveLevel = level;
        Progression.ShownStation = level;
        string second;
        string kind;
        if (IsResume)
        {
            Progression.RaceIndex = _incompleteTrack;
            Progression.ResumingLevel = true;
            kind = "resume";
            second = RaceContext.Text(Progression.RaceIndex);
        }
        else
        {
            // A fresh start stores race 0, which makes IsResume false the next time the card reads
            // it.
            User.SaveLastPlayedLevel(level);
            User.SaveLastPlayedRace(0);
            kind = "play";
            second = RaceContext.Text(Progression.LastUnlockedLevel);
        }
        Online.Tracking.instance?.track(kind, (int)Track.LevelType.ELIMINATION, RaceContext.Text(Progression.ActiveLevel), second, RaceContext.MarbleId);
        Objectives.StartActiveLevelObjectives((index, _) => AssetsManager.instance?.objectivesBtn?.showObjectiveNotification(index));
        if (LevelsManager.instance != null && !LevelsManager.instance.IsTrackAvailable())
        {
            PopupGenericInfo.show("NOT AVAILABLE", string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level {0} is not available at the moment", level), "OK", null, false);
            return;
        }
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        dismiss();
        Popups.ClearAllPopupsOfType<PopupStartLevel>();
        var curtain = Fx.Curtain.instance;
        if (curtain == null) { StaticSceneLoader.LoadScene(RACE_SCENE); return; }
        // The scene loads once the curtain has closed; without a curtain it loads at once.
        curtain.CloseThen(() =>
        {
            Fx.SoundManagerX.instance?.stopLoop();
            StaticSceneLoader.LoadScene(RACE_SCENE);
        });
    }

    public void onPlayNext()
    {
        StoreBank();
        SetReplayLevel(0);
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        dismiss();
    }

    public void onReplay()
    {
        StoreBank();
        fsm.ShowGameOverPopupAction.backToMap = false;
        MenuTopBar.instance?.Show(false);
        Progression.RaceIndex = 0;
        Objectives.ClearLevelProgress();
        if (!InRaceScene)
        {
            // Race 0 makes IsResume false, so loadAndPlayLevel takes the fresh start and not the
            // resume branch.
            _incompleteTrack = 0;
            playLevel();
            return;
        }
        SetReplayLevel(level);
        RaceContext.Telemetry("replay", RaceContext.Text(level), RaceContext.Text(Progression.LastUnlockedLevel), RaceContext.MarbleId);
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        dismiss();
    }

    public void onBackToMapClick()
    {
        StoreBank();
        if (_end && _incompleteTrack > 0)
        {
            // Saved so that the menu card finds this level and race in OnDisplay and offers to
            // resume. At race 0 there is nothing to resume.
            User.SaveLastPlayedRace(_incompleteTrack);
            User.SaveLastPlayedLevel(level);
        }
        SetReplayLevel(0);
        SceneManager.FindFirst<FlowGraphRunner>()?.SendEvent("app", "back_to_main_menu");
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        dismiss();
    }

    public void GoToPowersSection()
    {
        if (_end) return;
        StoreBank();
        hide();
        Menu.MenuBottomBar.instance?.OnTabChange(Menu.MenuBottomBar.TAB_POWERS);
    }
}

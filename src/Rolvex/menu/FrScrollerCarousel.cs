/*
 * Builds a linked row of pages from the siblings of first, restores the remembered page and leaves
 * the scrolling to FrSimpleScroller. The base class reports back through onMiddleChange,
 * onStartMoving and onStopMoving, which keep the dots, arrows, sounds and current index in step. A
 * tap on a page reaches OnOptionClick, which saves the selection and opens the mode. Pages lie
 * SPACING apart, so page i is centred when the first item stands at -SPACING * i.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>
/// The carousel of game modes on the menu's map tab: page 0 the massive race, page 1 the time trial, page 2 the
/// tower of level stations (the tutorial while no level is unlocked). It remembers the last mode started.
/// </summary>
public sealed class FrScrollerCarousel : FrSimpleScroller
{
    public const float SPACING = 800f;
    public const string CAROUSEL_INDEX_KEY = "CAROUSEL_INDEX";
    public const int PAGE_MASSIVE = 0, PAGE_TIME_TRIAL = 1, PAGE_TOWER = 2;

    public FrCarouselItem first;
    public GameObject[] dots = Array.Empty<GameObject>();
    public GameObject arrowLeft, arrowRight;
    public bool refreshInfoPanel;
    public float timer;
    public uint currentIndex;
    public uint total;
    public bool initialized;
    /// <summary>
    /// Signed, so that -1 can mean no saved page; currentIndex holds the middle page as an unsigned
    /// index.
    /// </summary>
    public int selected = -1;
    /// <summary>Draws a random number in [0, 1) (the first run's page) from the game's seeded source.</summary>
    public Func<double> random = Rng.NextDouble;

    static FrScrollerCarousel _instance;
    static FrScrollerCarousel() => EngineLoop.Resetting += () => _instance = null;
    public static FrScrollerCarousel instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    public override void Awake() => _instance = this;

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public override void Start() => createCarousel();

    public void createCarousel()
    {
        // Runs once; without a first item it leaves initialized false, so a later call can still
        // build the row.
        if (initialized || first == null) return;
        initialized = true;
        first.dist = SPACING;
        first.position = SPACING;
        selected = GamePrefs.GetInt(CAROUSEL_INDEX_KEY, -1);
        if (selected < 0)
        {
            // The first run picks between two pages only: a draw of 0.3 gives the massive race,
            // 0.7 the tower.
            selected = random() < 0.5 ? PAGE_MASSIVE : PAGE_TOWER;
            SaveSelected();
        }
        total = 0;
        FrCarouselItem previous = null;
        float offset = 0f;
        foreach (var child in first.Transform.Parent.Children)
        {
            var item = child.GameObject.GetComponent<FrCarouselItem>();
            // Inactive pages get no link and no index, so hiding one moves the later pages down by
            // one.
            if (item == null || !child.GameObject.ActiveSelf) continue;
            if (previous != null)
            {
                previous.next = item;
                item.prev = previous;
                item.dist = SPACING;
            }
            // Page 2 gives an offset of -1600, which brings it to the middle.
            if (total == selected) offset = -SPACING * selected;
            previous = item;
            total++;
        }
        first.position = offset;
        initialize(first);
        setMin(0);
        // the last page is the last index the middle may take
        setMax(total - 1);
        BOUNDARY = SPACING;
        refreshInfoPanel = true;
        timer = 0f;
        currentIndex = (uint)Math.Max(0, selected);
        refreshDots();
    }

    public override void Update()
    {
        // The scroller still updates while touches are off, so only the input is held back by the
        // road section, a pressed button or a popup.
        bool touches = !StarRoadSection.IsShown && !UIOptionButton.TouchInUse && !Popups.isThereAnyPopupShown;
        updateFrame(touches);
        if (refreshInfoPanel)
        {
            timer += Time.DeltaTime;
            // The flag stays up for 0.4 seconds after the page changes, as onMiddleChange restarts
            // the timer.
            if (timer >= 0.4f) refreshInfoPanel = false;
        }
    }

    protected override Vector2 ToScrollerUnits(Vector2 screen)
    {
        // Drags must be in canvas units, the ones SPACING is measured in, for a page to keep up
        // with the finger.
        var canvas = GameObject.GetComponentInParent<Canvas>();
        return canvas != null ? canvas.ScreenToCanvasPoint(screen) : screen;
    }

    public uint getCurrentIndex() => currentIndex;
    public uint getTotal() => total;

    public void refreshDots()
    {
        for (int i = 0; i < dots.Length; i++) dots[i]?.SetActive(i == currentIndex);
    }

    public void SaveSelected()
    {
        GamePrefs.SetInt(CAROUSEL_INDEX_KEY, selected);
        GamePrefs.Save();
    }

    protected override void onMiddleChange(IFrSimpleScrollableItem before, IFrSimpleScrollableItem after)
    {
        if (after.index != currentIndex)
        {
            currentIndex = after.index;
            // Kept in memory only; the choice reaches GamePrefs when OnOptionClick saves it.
            selected = (int)after.index;
            refreshDots();
            refreshInfoPanel = true;
            timer = 0f;
        }
        SoundManagerX.playUISound(SoundManagerX.SoundClipId.UI_SCROLL, 1f);
    }

    protected override void onStartMoving()
    {
        arrowLeft?.SetActive(false);
        arrowRight?.SetActive(false);
    }

    protected override void onStopMoving()
    {
        arrowLeft?.SetActive(currentIndex > 0);
        // Adding 1 to the index rather than subtracting it from the unsigned total avoids a wrap
        // when total is 0.
        arrowRight?.SetActive(currentIndex + 1 < total);
        refreshInfoPanel = true;
        SoundManagerX.playUISound(SoundManagerX.SoundClipId.BALL_HIT, 1f);
        SoundManagerX.instance?.vibrate();
    }

    public void OnArrowClick(bool left)
    {
        // No wrapping round: with three pages, left does nothing on page 0 and right nothing on
        // page 2.
        if (left && selected > 0) scrollToIndex((uint)(selected - 1));
        else if (!left && selected < total - 1) scrollToIndex((uint)(selected + 1));
    }

    public void scrollToIndex(uint i)
    {
        // Called by hand so that the arrows disappear as soon as the scroll is asked for.
        onStartMoving();
        scrollToPosition(-SPACING * i);
    }

    public void moveToIndex(uint i)
    {
        // Sets the position outright, with no scroll and no change to the arrows.
        if (_first != null) _first.position = -SPACING * i;
        push();
    }

    public void OnOptionClick(int index)
    {
        // Saves selected, the page in the middle, rather than the index passed in.
        SaveSelected();
        switch (index)
        {
            // The guarded case must stand before the plain one, which takes the tower page to the
            // tutorial when LastUnlockedLevel is 0.
            case PAGE_TOWER when Progression.LastUnlockedLevel != 0:
                MenuCurtain.CloseThen(showTowerTrack);
                SoundManagerX.playUISound(SoundManagerX.SoundClipId.BUTTON_CONFIRM, 1f);
                break;
            case PAGE_TOWER:
                EnterMode(Track.LevelType.TUTORIAL);
                break;
            case PAGE_TIME_TRIAL:
                RolvexMenu.instance?.showTimeTrialPopup();
                break;
            case PAGE_MASSIVE:
                EnterMode(Track.LevelType.MASSIVE);
                break;
        }
    }

    /// <summary>The marble goes into the mode's station on the menu's mode floor, whose selection opens the mode.</summary>
    void EnterMode(Track.LevelType mode)
    {
        // without the menu's marble (a carousel on its own) the tutorial opens at once
        if (RolvexMenu.instance == null)
        {
            if (mode == Track.LevelType.TUTORIAL) OnTutorialClick(0);
            return;
        }
        (MenuModeFloor.instance ?? MenuModeFloor.Build()).enter(mode);
    }

    /// <summary>The massive page's richest button: the world leaderboard, loaded afresh.</summary>
    public void OnRichestClick() => PopupMassiveLeaderboard.show(null, true);

    public void OnTutorialClick(int index)
    {
        if (index != 0) return;
        Progression.ActiveLevel = 0;
        // Handed to the curtain, so the loop stops and the scene loads only when the curtain runs
        // it.
        void Load()
        {
            SoundManagerX.instance?.stopLoop();
            StaticSceneLoader.LoadScene(RolvexGame.SCENE);
        }
        MenuCurtain.CloseThen(Load);
    }

    /// <summary>The curtain has shut: the tower replaces the carousel.</summary>
    public void showTowerTrack()
    {
        RaceState.instance?.current_level?.GameObject.SetActive(true);
        // Hides the carousel's own object; the rest of this call still runs and opens the curtain
        // on the tower.
        GameObject.SetActive(false);
        MenuBottomBar.instance?.unselectMenu();
        Curtain.current?.open();
        Log.Info("Carousel gives way to the tower");
    }
}

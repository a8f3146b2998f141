using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Menu;

/// <summary>
/// The wheel of marbles of the marble selector: a ring of icons 30° apart, items 0 to 5 offering six random
/// marbles (one of them the player's) and the far side the hidden marble. It is a scroller of plain items 128
/// units apart dragged with the pointer while the marble choice popup is up; the first item's position turns
/// the ring. It also owns the pool from which marble icons draw random marbles, so that no two icons show the
/// same marble while their marbles stay chosen.
/// </summary>
public sealed class FrScrollerMarblesSelection : FrSimpleScroller
{
    public const float SPACING = 128f, ANGLE_IN_BETWEEN = 30f;
    /// <summary>Ids of the collectable marbles: 0 to 78.</summary>
    public const int COLLECTABLE_MARBLES = 79;
    public const int OFFERED = 6, HIDDEN_REST = 8;
    /// <summary>Radius of the ring on the screen layer, in canvas units.</summary>
    public const float RING_RADIUS = 300f;
    /// <summary>Eleven spacings: on a ring of twelve items the same picture.</summary>
    public const float WRAP = 11 * SPACING;

    public Transform baseAxis;
    /// <summary>The marble selector that owns the wheel; its pending reshuffle keeps the question mark hidden.</summary>
    public Shuffler15 shuffler;
    /// <summary>The choice popup's button to the hidden marble's offer, shown while the ring rests on that side.</summary>
    public GameObject questionMarkButton;
    public bool refreshInfoPanel;
    public float timer;
    public FrSimpleScrollableItem first;
    public int currentIndex;
    public float MAX_POS = 1f, ANGLE = 180f;
    public int total;
    public Transform[] ballsObjs = Array.Empty<Transform>();
    public int[] randomIndexes = Array.Empty<int>();
    public bool initialized;
    public int selected = 2;
    public bool selectingMarbles = true;
    public List<int> available, chosen = new();
    /// <summary>The ring's turn about the vertical axis, degrees.</summary>
    public float ringAngle;

    /// <summary>The first item's position: 0 with item 0 in the middle, −128 × i with item i.</summary>
    public float firstPosition => first?.position ?? 0f;

    public int getCurrentIndex() => currentIndex;
    public int getTotal() => total;

    public override void Start() => initialise();

    public void initialise()
    {
        if (initialized) return;
        initialized = true;
        refreshBalls();
        FrSimpleScrollableItem previous = null;
        for (int i = 0; i < total; i++)
        {
            var item = new FrSimpleScrollableItem { dist = SPACING, position = SPACING * i };
            if (previous == null) first = item;
            else { previous.next = item; item.prev = previous; }
            previous = item;
        }
        MAX_POS = (total - 1) * -SPACING;
        if (first == null) return;
        first.position = selected > 0 && selected < total ? -SPACING * selected : 0f;
        initialize(first);
        setOnSelectingMarbles();
        BOUNDARY = SPACING;
        refreshInfoPanel = true;
        timer = 0f;
        MiddleChangeSound();
    }

    public void refreshBalls()
    {
        total = Transform.ChildCount;
        ANGLE = (total - 1) * ANGLE_IN_BETWEEN;
        ballsObjs = new Transform[total];
        randomIndexes = new int[total];
        for (int i = 0; i < total; i++)
        {
            var child = Transform.GetChild(i);
            if (!OnScreenLayer) child.LocalRotation = MathUtil.Euler(new Vector3(0f, -ANGLE_IN_BETWEEN * i, 0f));
            ballsObjs[i] = child.ChildCount > 0 ? child.GetChild(0) : child;
            randomIndexes[i] = i;
        }
    }

    public void setOnSelectingMarbles()
    {
        selectingMarbles = true;
        questionMarkButton?.SetActive(false);
        setMin(0);
        setMax(OFFERED - 1);
    }

    UIBall BallOf(int item) => ballsObjs[item].GameObject.GetComponent<UIBall>();

    public void getNewBalls(bool mustIncludePreviousBall)
    {
        byte player = RaceState.instance?.getPlayerBallID() ?? User.ReadBallPlayer();
        bool seen = false;
        for (int i = 0; i < total; i++)
        {
            var ball = BallOf(i);
            if (ball == null) continue;
            ball.index = i;
            if (i == 2 && mustIncludePreviousBall)
            {
                mustIncludePreviousBall = false;
                if (!seen)
                {
                    ball.setUV(player);
                    maskAsChosen(player);
                    selected = 2;
                    seen = true;
                    continue;
                }
                ball.shufflerUV();
            }
            else if (i < OFFERED) ball.shufflerUV();
            else ball.setUV(Ball.QUESTION_MARK_MARBLE_MESHID);
            if (!seen && unchecked((byte)ball.getUVPosition()) == player)
            {
                selected = i;
                seen = true;
            }
        }
        setOnSelectingMarbles();
    }

    /// <summary>Glides to item i.</summary>
    public void scrollToIndex(int i)
    {
        onStartMoving();
        scrollToPosition(-SPACING * i);
    }

    /// <summary>Jumps to item i and snaps there.</summary>
    public void moveToIndex(int i)
    {
        if (first == null) return;
        first.position = -SPACING * i;
        updateAllItemsPosition();
        push();
    }

    /// <summary>The marble on the middle item; 0 when it shows none.</summary>
    public int getBallID()
    {
        if (currentIndex < 0 || currentIndex >= total) return 0;
        int uv = BallOf(currentIndex)?.getUVPosition() ?? -1;
        return uv < 0 ? 0 : uv;
    }

    public void hideSelectedBall() => ballsObjs[currentIndex].GameObject.SetActive(false);
    public Quaternion getSelectedBallRotation() => ballsObjs[currentIndex].Rotation;

    public override void Update()
    {
        updateFrame(Popups.IsPopupTypeShown<PopupChooseMarble>());
        TurnRing();
        if (refreshInfoPanel)
        {
            timer += Time.DeltaTime;
            if (timer >= 0.4f) refreshInfoPanel = false;
        }
    }

    protected override Vector2 ToScrollerUnits(Vector2 screen)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>();
        return canvas != null ? canvas.ScreenToCanvasPoint(screen) : screen;
    }

    /// <summary>A wheel of icons on the screen layer: the ring is drawn by placing the icons, not by turning objects.</summary>
    bool OnScreenLayer => GetComponent<RectTransform>() != null;

    /// <summary>30° of ring per 128 units of scroll; on the screen layer the icons sit on the ring as seen from the front.</summary>
    void TurnRing()
    {
        ringAngle = MAX_POS == 0 ? 0f : firstPosition / MAX_POS * ANGLE;
        var rotation = MathUtil.Euler(new Vector3(0f, ringAngle, 0f));
        if (baseAxis != null) baseAxis.LocalRotation = rotation;
        if (!OnScreenLayer) { Transform.LocalRotation = rotation; return; }
        for (int i = 0; i < ballsObjs.Length; i++)
        {
            var rect = ballsObjs[i].Parent?.GameObject.GetComponent<RectTransform>();
            if (rect == null || ballsObjs[i].Parent == Transform) continue;
            float a = (ringAngle - ANGLE_IN_BETWEEN * i) * MathF.PI / 180f;
            float depth = (1f + MathF.Cos(a)) * 0.5f;
            rect.At(-RING_RADIUS * MathF.Sin(a), 0f);
            rect.Scale = new Vector2(0.4f + 0.6f * depth);
            rect.GameObject.SetActive(MathF.Cos(a) > -0.2f);
        }
    }

    protected override void onMiddleChange(IFrSimpleScrollableItem before, IFrSimpleScrollableItem after)
    {
        if ((int)after.index != currentIndex)
        {
            timer = 0f;
            currentIndex = (int)after.index;
            refreshInfoPanel = true;
        }
        MiddleChangeSound();
    }

    static void MiddleChangeSound() => Fx.SoundManagerX.playUISound(SoundClipId.UI_SCROLL, 0f);

    protected override void onStartMoving() => questionMarkButton?.SetActive(false);

    protected override void onStopMoving()
    {
        questionMarkButton?.SetActive(!selectingMarbles && !Popups.IsPopupTypeShown<PopupAdvertising>() && !(shuffler?.isGettingNewBalls() ?? false));
        refreshInfoPanel = true;
        Fx.SoundManagerX.playUISound(SoundClipId.BALL_HIT, 1f);
        Fx.SoundManagerX.instance?.vibrate();
    }

    /// <summary>The middle item was pulled beyond the ends of the side on show: the ring swings to the other side.</summary>
    protected internal override void onOutOfBoundary(float value)
    {
        if (first == null) return;
        if (selectingMarbles)
        {
            selectingMarbles = false;
            if (value > 0) first.position -= WRAP;
            setMin(HIDDEN_REST);
            setMax(HIDDEN_REST);
            scrollToIndex(HIDDEN_REST);
            return;
        }
        setOnSelectingMarbles();
        scrollToIndex(OFFERED - 1);
        if (value < 0)
        {
            first.position += WRAP;
            scrollToIndex(0);
        }
    }

    /// <summary>Refills an empty pool with every collectable marble not chosen.</summary>
    public void checkIfAvailableIsEmpty()
    {
        if (available is { Count: > 0 }) return;
        available = Enumerable.Range(0, COLLECTABLE_MARBLES).Where(id => !chosen.Contains(id)).ToList();
    }

    /// <summary>A random marble of the pool, marked as chosen.</summary>
    public int getUVPositionAtRandom()
    {
        checkIfAvailableIsEmpty();
        int start = available.Count <= 1 ? 0 : Rng.Range(0, available.Count - 1);
        int id = -1;
        for (int n = 0; n < available.Count; n++)
        {
            id = available[(start + n) % available.Count];
            if (!chosen.Contains(id)) break;
            if (n == available.Count - 1) Log.Error("Unable to find an available ball");
        }
        if (id < 0) return 0;
        maskAsChosen(id);
        return id;
    }

    public void maskAsChosen(int uv)
    {
        checkIfAvailableIsEmpty();
        if (!chosen.Contains(uv)) chosen.Add(uv);
        available.Remove(uv);
    }

    public void removeChosenBall(int uvPosition) => chosen.Remove(uvPosition);
}

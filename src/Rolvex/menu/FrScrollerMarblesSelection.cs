using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Menu;

/// <summary>
/// The wheel of marbles of the marble selector: a ring of icons 30° apart, items 0 to 5 offering six random
/// marbles (one of them the player's) and the far side the hidden marble. Its scroll position (the first
/// item's, 128 units per item) turns the ring. It also owns the pool from which marble icons draw random
/// marbles, so that no two icons show the same marble while their marbles stay chosen.
/// </summary>
public sealed class FrScrollerMarblesSelection : Component
{
    public const float SPACING = 128f, ANGLE_IN_BETWEEN = 30f;
    /// <summary>Ids of the collectable marbles: 0 to 78.</summary>
    public const int COLLECTABLE_MARBLES = 79;
    public const int OFFERED = 6, HIDDEN_REST = 8;

    public Transform baseAxis;
    public int currentIndex;
    public float MAX_POS = 1f, ANGLE = 180f;
    public int total;
    public Transform[] ballsObjs = Array.Empty<Transform>();
    public int[] randomIndexes = Array.Empty<int>();
    public bool initialized;
    public int selected = 2;
    public bool selectingMarbles = true;
    public List<int> available, chosen = new();
    /// <summary>The first item's position, and where it is gliding to.</summary>
    public float firstPosition, targetPosition;
    int _min, _max = OFFERED - 1;

    public int getCurrentIndex() => currentIndex;
    public int getTotal() => total;

    public override void Start() => initialise();

    public void initialise()
    {
        if (initialized) return;
        initialized = true;
        refreshBalls();
        MAX_POS = (total - 1) * -SPACING;
        firstPosition = targetPosition = selected > 0 && selected < total ? -SPACING * selected : 0f;
        currentIndex = IndexAt(firstPosition);
        setOnSelectingMarbles();
        UIOptionButton.PlayUISound(SoundClipId.UI_SCROLL);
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
            child.LocalRotation = MathUtil.Euler(new Vector3(0f, -ANGLE_IN_BETWEEN * i, 0f));
            ballsObjs[i] = child.ChildCount > 0 ? child.GetChild(0) : child;
            randomIndexes[i] = i;
        }
    }

    public void setOnSelectingMarbles()
    {
        selectingMarbles = true;
        setMin(0);
        setMax(OFFERED - 1);
    }

    public void setMin(int index) => _min = index;
    public void setMax(int index) => _max = index;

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

    int IndexAt(float position) => Math.Clamp((int)MathF.Round(-position / SPACING), _min, Math.Max(_min, _max));

    /// <summary>Glides to item i.</summary>
    public void scrollToIndex(int i) => targetPosition = -SPACING * i;

    /// <summary>Jumps to item i.</summary>
    public void moveToIndex(int i)
    {
        firstPosition = targetPosition = -SPACING * i;
        onMiddleChange(IndexAt(firstPosition));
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
        firstPosition += (targetPosition - firstPosition) * 0.2f;
        if (MathF.Abs(targetPosition - firstPosition) < 0.5f) firstPosition = targetPosition;
        int middle = IndexAt(firstPosition);
        if (middle != currentIndex) onMiddleChange(middle);
        var rotation = MathUtil.Euler(new Vector3(0f, MAX_POS == 0 ? 0f : firstPosition / MAX_POS * ANGLE, 0f));
        Transform.LocalRotation = rotation;
        if (baseAxis != null) baseAxis.LocalRotation = rotation;
    }

    public void onMiddleChange(int index)
    {
        if (index != currentIndex) currentIndex = index;
        UIOptionButton.PlayUISound(SoundClipId.UI_SCROLL);
    }

    /// <summary>The middle item was pulled beyond the ends of the side on show: the ring swings to the other side.</summary>
    public void onOutOfBoundary(float value)
    {
        if (selectingMarbles)
        {
            selectingMarbles = false;
            if (value > 0) firstPosition -= (total - 1) * SPACING;
            setMin(HIDDEN_REST);
            setMax(HIDDEN_REST);
            scrollToIndex(HIDDEN_REST);
            return;
        }
        setOnSelectingMarbles();
        scrollToIndex(OFFERED - 1);
        if (value < 0)
        {
            firstPosition += (total - 1) * SPACING;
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

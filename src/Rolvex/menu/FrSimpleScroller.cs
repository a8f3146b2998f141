/*
 * Moves a chain of items through the first item's position: changes go to _first, and
 * updateAllItemsPosition carries them down the chain and picks the middle item. The owner calls
 * initialize, then updateFrame each frame, which glides to a target or reads the pointer, then
 * coasts or snaps. These steps share the speed, drag and snap fields, so their order within a
 * frame matters. Positions are offsets from the centre, so showing higher indexes makes the first
 * position negative.
 */
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>
/// A one-axis scroller: a chain of items at fixed spacing dragged with one finger, coasting with decaying speed,
/// braking hard past its ends and coming to rest with one item centred. Subclasses react through the hooks.
/// </summary>
public abstract class FrSimpleScroller : Component
{
    public const float MIN_SPEED_TO_SNAP = 2f, SPEED_DECELERATION_FACTOR = 0.8f, SPEED_ACELERATION_FACTOR = 1.4f;
    public const int MAX_ITEMS = 10001;

    protected IFrSimpleScrollableItem _first;
    bool _dragging;
    float _startDraggingPos;
    public bool useXaxis = true;
    protected float _speed;
    float _prevPos;
    bool _moving, _checkSnap;
    float _originPos;
    public IFrSimpleScrollableItem middleItem;
    float _breakFactor = 1f, _snapSpeedFactor, _snapDistance, _totalItems;
    public uint MIN_INDEX, MAX_INDEX;
    float _breakMin, _breakMax;
    public bool dragging;
    public Vector2 currentTouchPos, startTouchPos;
    float _targetPosition;
    bool _autoScroll;
    public bool touchEnabled = true;
    public float BOUNDARY = 1000f;
    bool boundaryNotified;
    bool _wasDown;
    /// <summary>Screen dots per inch; 0 when unknown.</summary>
    public float dpi;

    /// <summary>
    /// Numbers the chain from 0 and derives its limits, so narrower ones must be set afterwards.
    /// The first item's position is kept; the middle item is only provisional until the push below
    /// gets the chain moving and the nearest one is found.
    /// </summary>
    public void initialize(IFrSimpleScrollableItem firstItem)
    {
        _first = middleItem = firstItem;
        _moving = _dragging = false;
        _speed = 0f;
        MIN_INDEX = 0;
        _breakMin = 0f;
        firstItem.index = 0;
        int count = 1;
        var item = firstItem.next;
        uint k = 0;
        while (item != null)
        {
            if (count >= MAX_ITEMS) { Log.Error("Something terrible happened with this list"); break; }
            item.index = ++k;
            MAX_INDEX = k;
            _breakMax = firstItem.dist * k;
            count++;
            item = item.next;
        }
        _totalItems = -count;
        push();
    }

    public void setMin(uint i)
    {
        MIN_INDEX = i;
        if (_first != null) _breakMin = _first.dist * i;
    }

    /// <summary>
    /// Limits both which items may become the middle one and where braking starts. The product
    /// assumes equal spacing: dist 128 and index 5 give 640.
    /// </summary>
    public void setMax(uint i)
    {
        MAX_INDEX = i;
        if (_first != null) _breakMax = _first.dist * i;
    }

    public void push()
    {
        // A small nudge that lets the chain settle by the usual path: inside the limits the speed
        // goes -8, -6.4 and so on, and falls below 2 on the eighth frame, where snapping takes
        // over.
        _speed = -10f;
        _moving = _checkSnap = true;
        onStartMoving();
    }

    public void scrollToPosition(float target)
    {
        _targetPosition = target;
        _autoScroll = true;
    }

    public void forceSnap()
    {
        _dragging = _autoScroll = false;
        _speed = 0f;
        _moving = _checkSnap = true;
    }

    public bool isMoving() => _moving || _dragging;

    public int getTotalItems() => (int)Math.Round(-_totalItems, MidpointRounding.ToEven);

    public bool inBetweenLimits(uint i) => MIN_INDEX <= i && i <= MAX_INDEX;

    protected virtual void onMiddleChange(IFrSimpleScrollableItem before, IFrSimpleScrollableItem after) { }
    protected virtual void onMiddleChangeAllUpdated() { }
    protected virtual void onPositionsUpdated() { }
    protected virtual void onStartMoving() { }
    protected virtual void onStopMoving() { }
    protected internal virtual void onOutOfBoundary(float value) { }

    protected void updateAllItemsPosition()
    {
        var before = middleItem;
        for (var item = _first; item != null; item = item.next)
        {
            if (item.next != null) item.next.position = item.position + item.dist;
            // Strictly less, so a tie keeps the current middle item. One pass can change it
            // repeatedly: from item 0 at -300 with dist 128, items 1 (-172) and 2 (-44) each raise
            // onMiddleChange.
            if (MathF.Abs(item.position) < MathF.Abs(middleItem.position) && inBetweenLimits(item.index))
            {
                var old = middleItem;
                middleItem = item;
                onMiddleChange(old, item);
            }
        }
        onPositionsUpdated();
        if (middleItem != before) onMiddleChangeAllUpdated();
    }

    /// <summary>One frame: the automatic scroll or the pointer, braking, coasting, snapping.</summary>
    public void updateFrame(bool readTouches = true)
    {
        if (_first == null) return;
        if (_autoScroll)
        {
            _dragging = false;
            _first.position = MathUtil.Lerp(_first.position, _targetPosition, 0.2f);
            updateAllItemsPosition();
            if (MathF.Abs(_first.position - _targetPosition) < 10f)
            {
                _autoScroll = false;
                _moving = _checkSnap = true;
                // Recorded here because the snap step below can run in this same frame, before the
                // _checkSnap block.
                _snapDistance = middleItem.position;
                _originPos = _first.position;
            }
        }
        else if (readTouches && touchEnabled) ReadTouches();

        // Past an end the speed keeps 8% per frame instead of 80%. With indexes 0 to 5 and dist
        // 128, that means a first position above 0 or below -640.
        _breakFactor = _first.position > _breakMin || _first.position < -_breakMax ? 0.1f : 1f;
        _speed *= _breakFactor * SPEED_DECELERATION_FACTOR;
        if (_moving)
        {
            if (_speed != 0f) _first.position += _speed;
            else
            {
                // Growing from 0.05 by 1.4 a frame, the factor reaches 1 on the ninth. The middle
                // item is then at 0: with the first item at -100 and item 1 at 28, the first ends
                // at -128.
                _snapSpeedFactor = MathF.Min(_snapSpeedFactor * SPEED_ACELERATION_FACTOR, 1f);
                _first.position = _originPos - _snapSpeedFactor * _snapDistance;
                if (_snapSpeedFactor >= 0.9999f)
                {
                    _moving = false;
                    boundaryNotified = false;
                    onStopMoving();
                }
            }
            updateAllItemsPosition();
        }
        else if (dragging && MathF.Abs(middleItem.position) > BOUNDARY && !boundaryNotified)
        {
            // The middle item stays within the index limits, so it strays far from the centre when
            // the chain is pulled past an end. The flag allows one notice until a snap finishes.
            boundaryNotified = true;
            onOutOfBoundary(middleItem.position);
        }
        if (_checkSnap && MathF.Abs(_speed) < MIN_SPEED_TO_SNAP)
        {
            _speed = 0f;
            _checkSnap = false;
            _snapDistance = middleItem.position;
            _originPos = _first.position;
            _snapSpeedFactor = 0.05f;
        }
    }

    /// <summary>The desktop pointer is the one finger: held, it drags.</summary>
    void ReadTouches()
    {
        bool down = Input.GetPointer();
        // Follows the pointer even when a button has the touch, unlike _dragging, which needs a
        // drag that beginDrag accepted.
        dragging = down;
        if (down)
        {
            currentTouchPos = Input.PointerPosition;
            if (!_wasDown) { startTouchPos = currentTouchPos; beginDrag(); }
            else drag();
        }
        else if (_wasDown) endDrag();
        _wasDown = down;
    }

    float Axis(Vector2 p) => useXaxis ? p.X : p.Y;

    /// <summary>The pointer position in the scroller's units (the canvas' when it is on one).</summary>
    protected virtual Vector2 ToScrollerUnits(Vector2 screen) => screen;

    void beginDrag()
    {
        if (_first == null || UIOptionButton.TouchInUse) return;
        _startDraggingPos = _prevPos = Axis(ToScrollerUnits(currentTouchPos));
        _originPos = _first.position;
        _moving = _checkSnap = false;
        _dragging = true;
        onStartMoving();
    }

    void drag()
    {
        if (_first == null || UIOptionButton.TouchInUse || !_dragging) return;
        float c = Axis(ToScrollerUnits(currentTouchPos));
        float scale = dpi > 0f ? 320f / dpi : 1f;
        // Measured from the start of the drag, so frame steps add no drift. At 160 dpi the chain
        // moves 2 units per pointer unit.
        _first.position = (c - _startDraggingPos) * scale + _originPos;
        // Only a faster move replaces the speed, which updateFrame shrinks each frame, so a finger
        // that rests before release leaves little to coast with.
        if (MathF.Abs(c - _prevPos) > MathF.Abs(_speed)) _speed = (c - _prevPos) * 3f;
        _prevPos = c;
        updateAllItemsPosition();
    }

    void endDrag()
    {
        if (_first == null || UIOptionButton.TouchInUse) return;
        _dragging = false;
        _autoScroll = false;
        _moving = _checkSnap = true;
        _snapSpeedFactor = 0.05f;
    }
}

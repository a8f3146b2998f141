/*
 * Launch creates an icon on a layer, converts both end points to that layer's local space and
 * calls move, which hides the icon and arms the flight. Update then waits out the delay, shows the
 * icon and eases its position and scale together. Landing stops the animation and raises
 * OnComplete.
 */
using System.Numerics;
using Rolvex.Engine;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Menu;

/// <summary>Flies an icon between two local positions, shrinking it, with a take-off and a landing sound, and reports the landing.</summary>
public sealed class FlyingUI : Component
{
    public bool animating;
    public Vector3 from, to, startScale, endScale;
    public float speed;
    float _timer, _delay;
    Image _img;
    bool _tookOff;

    public event Action<FlyingUI> OnComplete;

    Image Img => _img ??= GetComponent<Image>();

    public void move(Vector3 from, Vector3 to, float delay, float speed)
    {
        this.from = from; this.to = to; this.speed = speed;
        startScale = Vector3.One;
        endScale = new Vector3(0.7f, 0.7f, 0.7f);
        _timer = 0f;
        _delay = delay;
        _tookOff = false;
        if (Img != null) Img.Enabled = false;
        Transform.LocalPosition = from;
        animating = true;
    }

    public override void Update()
    {
        if (!animating) return;
        // The delay is used up in whole frames, and the flight starts on the frame after it runs
        // out.
        if (_delay > 0f) { _delay -= Time.DeltaTime; return; }
        if (!_tookOff)
        {
            _tookOff = true;
            if (Img != null) Img.Enabled = true;
            UIOptionButton.PlayUISound(SoundClipId.STAR_FLYING);
        }
        // The timer is progress from 0 to 1, so speed is flights per second: 2 lands in half a
        // second.
        _timer = MathF.Min(1f, _timer + Time.DeltaTime * speed);
        float t = _timer - 1f;
        // Cubic ease-out, fast first and slow at the end: at half time e is 0.875 and the scale
        // about 0.74.
        float e = t * t * t + 1f;
        Transform.LocalPosition = Vector3.Lerp(from, to, e);
        Transform.LocalScale = Vector3.Lerp(startScale, endScale, e);
        if (_timer >= 1f)
        {
            animating = false;
            UIOptionButton.PlayUISound(SoundClipId.STAR_LAND);
            // The flag is already down, so a handler may call move again to start another flight.
            OnComplete?.Invoke(this);
        }
    }

    /// <summary>A flying copy of an icon on a canvas-wide layer, from one UI element's screen point to another's.</summary>
    public static FlyingUI Launch(RectTransform layer, Sprite icon, float size, RectTransform fromElement, RectTransform toElement, float delay, float speed)
    {
        var img = Ui.Image(layer, "Flying" + icon.Name, icon, size, size);
        img.RaycastTarget = false;
        var fly = img.AddComponent<FlyingUI>();
        var a = layer.ScreenToLocalPoint(fromElement.LocalToScreenPoint(Vector2.Zero));
        // Without a destination the icon falls 600 units straight down from its start.
        var b = toElement != null ? layer.ScreenToLocalPoint(toElement.LocalToScreenPoint(Vector2.Zero)) : new Vector2(a.X, a.Y - 600f);
        fly.move(new Vector3(a, 0f), new Vector3(b, 0f), delay, speed);
        return fly;
    }
}

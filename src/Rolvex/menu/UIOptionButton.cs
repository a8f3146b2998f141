using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Menu;

/// <summary>
/// The button of the whole UI: a pressed look (down sprite and a slight shrink), a press sound, and the click
/// delivered a tenth of a second after release while the button springs back. While any button is held, or
/// for 0.2 s of real time after the last touch on one, other touch consumers stay away and a different
/// button's click is swallowed.
/// </summary>
public sealed class UIOptionButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    public const float TIME_LIMIT = 0.1f;
    public const float DOWN_SCALE = 0.95f;
    const float TOUCH_GUARD = 0.2f;

    public Sprite imageUP, imageDown;
    public bool invokeOnClick;
    public bool checkLastTouchTime = true;
    public bool animateScale = true;
    public bool playSounds = true;
    public int index;
    Image img;
    bool pointerInside;
    float timer;
    Vector3 initialScale;
    bool scaleKnown;

    public event Action onClick;

    static double lastTouchTime = double.NegativeInfinity;
    public static UIOptionButton AnyButtonPressed { get; private set; }
    static UIOptionButton lastTouchButton;

    static UIOptionButton() => EngineLoop.Resetting += () => { ResetTouch(); lastTouchButton = null; };

    /// <summary>Plays an interface sound by its identifier's name with parameter 1.</summary>
    public static void PlayUISound(SoundClipId id) => Fx.SoundManagerX.playUISound(id, 1f);

    Image Img
    {
        get
        {
            if (img == null)
            {
                img = GetComponent<Image>();
                if (img != null && !scaleKnown) { initialScale = img.Transform.LocalScale; scaleKnown = true; }
            }
            return img;
        }
    }

    /// <summary>A button is held, or less than 0.2 s of real time have passed since the last touch on one.</summary>
    public static bool TouchInUse => AnyButtonPressed != null || getTimeSinceLastUITouch() < TOUCH_GUARD;

    /// <summary>Real seconds since the last touch on a button, even in slow motion.</summary>
    public static float getTimeSinceLastUITouch()
    {
        float scale = TimeManager.timeScale;
        if (scale <= 0f) scale = 1f;
        return (float)((Time.TimeSinceStart - lastTouchTime) / scale);
    }

    /// <summary>No button held and no recent touch (the app calls it when it returns from the background).</summary>
    public static void ResetTouch() { AnyButtonPressed = null; lastTouchTime = double.NegativeInfinity; }

    public static void resetLastTouch() { lastTouchButton = null; lastTouchTime = Time.TimeSinceStart; }

    public static float ease(float start, float end, float value) => (end - start) * value * value + start;

    public void OnPointerDown(PointerEvent e)
    {
        Core.AssetsManager.instance?.cameraFollow?.resetDragging(false);
        if (!TouchInUse) lastTouchButton = this;
        lastTouchTime = Time.TimeSinceStart;
        if (timer > 0f) return;
        if (imageDown != null && Img != null) Img.Sprite = imageDown;
        if (animateScale && Img != null) Img.Transform.LocalScale = initialScale * DOWN_SCALE;
        if (playSounds && GameObject.ActiveInHierarchy) PlayUISound(SoundClipId.BUTTON_DOWN);
        pointerInside = true;
        AnyButtonPressed = this;
    }

    public void OnPointerExit(PointerEvent e) => pointerInside = false;

    public void OnPointerUp(PointerEvent e) => Released();

    public override void OnDisable()
    {
        pointerInside = false;
        Released();
    }

    void Released()
    {
        if (!pointerInside && timer <= 0f)
        {
            resetImage();
            if (playSounds && GameObject.ActiveInHierarchy) PlayUISound(SoundClipId.SOUND_BUTTON_OVER);
        }
        if (AnyButtonPressed == this) AnyButtonPressed = null;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (invokeOnClick) ExecuteClick();
        timer = TIME_LIMIT;
    }

    public override void Update()
    {
        if (timer <= 0f) return;
        timer -= Time.UnscaledDeltaTime;
        if (timer <= 0f)
        {
            timer = 0f;
            resetImage();
            pointerInside = false;
            if (!invokeOnClick) ExecuteClick();
            return;
        }
        if (animateScale && Img != null)
            Img.Transform.LocalScale = initialScale * ease(DOWN_SCALE, 0.98f, (TIME_LIMIT - timer) / TIME_LIMIT);
    }

    /// <summary>Raises the click unless another button's touch still holds the guard.</summary>
    public void ExecuteClick()
    {
        if (checkLastTouchTime && lastTouchButton != this && TouchInUse) return;
        onClick?.Invoke();
    }

    /// <summary>Stops the spring-back and shows the released look.</summary>
    public void resetImage()
    {
        timer = 0f;
        if (Img == null) return;
        if (imageUP != null) Img.Sprite = imageUP;
        Img.Transform.LocalScale = initialScale;
    }
}

namespace Rolvex.Engine;

/// <summary>A clickable element: raises <see cref="Clicked"/> on a click, showing <see cref="PressedSprite"/> on its image while held.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    Sprite releasedSprite;

    public event Action Clicked;
    public bool Interactable { get; set; } = true;
    /// <summary>The image whose sprite is swapped; by default the one on the button's object.</summary>
    public Image TargetImage { get; set; }
    /// <summary>Sprite shown while pressed (none: no swap).</summary>
    public Sprite PressedSprite { get; set; }
    public bool IsPressed { get; private set; }

    Image Image => TargetImage ??= GetComponent<Image>();

    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable || IsPressed) return;
        IsPressed = true;
        if (PressedSprite != null && Image != null)
        {
            releasedSprite = Image.Sprite;
            Image.Sprite = PressedSprite;
        }
    }

    public void OnPointerExit(PointerEvent e) => Release();
    public void OnPointerUp(PointerEvent e) => Release();

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable) Click();
    }

    /// <summary>Raises <see cref="Clicked"/> as a click would.</summary>
    public void Click() => Clicked?.Invoke();

    void Release()
    {
        if (!IsPressed) return;
        IsPressed = false;
        if (PressedSprite != null && Image != null && Image.Sprite == PressedSprite) Image.Sprite = releasedSprite;
    }

    public override void OnDisable() => Release();
}

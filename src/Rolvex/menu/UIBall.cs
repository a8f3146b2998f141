using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>Any marble as a small round icon: one cell of the shared marble atlas, turning slowly.</summary>
public sealed class UIBall : Component
{
    public bool enabledAutoRotation = true;
    int _uvPosition = -1;
    public int index;
    Image img;

    /// <summary>The atlas cell of a marble as a texture offset: (column × 1/16, −row × 1/16), rows from the top.</summary>
    public static Vector2 TextureOffset(byte meshID) => new((meshID % 16) * 0.0625f, -(meshID / 16) * 0.0625f);

    Image Img => img ??= GetComponent<Image>() ?? AddComponent<Image>();

    public void setUV(byte meshID)
    {
        _uvPosition = meshID;
        Img.Sprite = Sprite.FromCell(MarbleLooks.Atlas, MarbleLooks.CELL_PIXELS, meshID % MarbleLooks.CELLS, meshID / MarbleLooks.CELLS);
        Img.Color = ColorF.White;
        var size = Img.RectTransform.Size;
        Img.CornerRadius = MathF.Min(size.X, size.Y) * 0.5f;
    }

    public int getUVPosition() => _uvPosition;

    /// <summary>
    /// A fresh marble for the icon from the registered wheel's pool (marble 0 without one), the old one given back
    /// first; a special marble (above 251) is kept and only redrawn.
    /// </summary>
    public void shufflerUV()
    {
        if (_uvPosition > 251) { setUV((byte)_uvPosition); return; }
        var wheel = Core.AssetsManager.instance?.ballsScrollerSelection;
        if (_uvPosition >= 0) wheel?.removeChosenBall(_uvPosition);
        _uvPosition = -1;
        setUV(wheel != null ? (byte)wheel.getUVPositionAtRandom() : (byte)0);
    }

    public override void Update()
    {
        if (enabledAutoRotation) Img.RectTransform.Rotation += 30f * Time.DeltaTime;
    }
}

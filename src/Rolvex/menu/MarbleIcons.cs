using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>Makes marble icons for menus and popups: a round atlas cell that lets taps through.</summary>
public static class MarbleIcons
{
    public static UIBall Make(Component parent, string name, float size, float x, float y, byte marble = 0)
    {
        var node = Ui.Node(parent, name, size, size).At(x, y);
        var ball = node.GameObject.AddComponent<UIBall>();
        ball.setUV(marble);
        node.GameObject.GetComponent<Image>().RaycastTarget = false;
        return ball;
    }
}

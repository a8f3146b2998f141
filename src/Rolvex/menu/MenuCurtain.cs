using Rolvex.Fx;

namespace Rolvex.Menu;

/// <summary>What the menu does behind the closed curtain.</summary>
public static class MenuCurtain
{
    /// <summary>Closes the curtain and runs <paramref name="then"/> once it is shut (at once without a curtain).</summary>
    public static void CloseThen(Action then)
    {
        var curtain = Curtain.current;
        if (curtain == null) then();
        else curtain.CloseThen(then);
    }
}

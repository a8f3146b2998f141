namespace Rolvex.Race;

/// <summary>The marble template: the object every race marble is made from.</summary>
public static class MarbleTemplate
{
    public const string NAME = "Marble";
}

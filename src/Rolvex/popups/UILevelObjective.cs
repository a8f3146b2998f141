using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>One row of an objective list: a lit or unlit star and the objective's description.</summary>
public sealed class UILevelObjective : Component
{
    public bool starIsON;
    public GameObject starON, starOFF;
    public Label description;
    public ColorF oldObjectiveColour = GameUtils.HexToColor(0xFDAE3DFF);
    public ColorF newObjectiveColour = GameUtils.HexToColor(0xFFFFFFFF);

    /// <summary>A row: a rounded strip with the star on its left and the description filling the rest.</summary>
    public static UILevelObjective Create(Component parent, string name, float width, float y)
    {
        var strip = PopupStyle.Rounded(parent, name, width, 120, new ColorF(0.9f, 0.93f, 1f), 30);
        strip.RectTransform.At(0, y);
        strip.RaycastTarget = false;
        var row = strip.AddComponent<UILevelObjective>();
        row.starOFF = Star(strip, "StarOff", IconArt.StarOff);
        row.starON = Star(strip, "StarOn", IconArt.StarOn);
        row.description = PopupStyle.TextBox(strip, "Description", "", width - 170, 110, 65, 0, 36, PopupStyle.Ink);
        row.description.Alignment = HorizontalAlign.Left;
        row.Sync();
        return row;
    }

    static GameObject Star(Component parent, string name, Sprite sprite)
    {
        var img = Ui.Image(parent, name, sprite, 100, 100);
        img.RectTransform.Anchor(new System.Numerics.Vector2(0f, 0.5f)).At(14, 0);
        img.RaycastTarget = false;
        return img.GameObject;
    }

    void Sync()
    {
        starON.SetActive(starIsON);
        starOFF.SetActive(!starIsON);
    }

    public void ResetValues(bool star, bool old, string text)
    {
        starON.SetActive(star);
        if (star) starON.GetComponent<Image>().Color = newObjectiveColour;
        starOFF.SetActive(!star);
        description.Text = text;
        starIsON = star;
    }

    /// <summary>
    /// Whether objective number <paramref name="n"/> of a level is lit: completed in the running level or among
    /// the level's stored completed objectives.
    /// </summary>
    public static bool IsLit(int level, int n, List<int> stored) =>
        stored.Contains(n) || (Objectives.GetActiveLevelObjectives()?.Any(o => o.level == level && o.index == n && o.IsCompleted) ?? false);

    /// <summary>The level's objectives by number 1 to 3, or null (logged) when it does not have exactly three.</summary>
    public static LevelObjective[] ThreeOf(int level)
    {
        var list = Objectives.GetObjectivesForLevel(level);
        if (list.Count != 3)
        {
            Log.Error(" Level {" + level + "} doesn't have 3 objectives");
            return null;
        }
        return Enumerable.Range(1, 3).Select(n => list.FirstOrDefault(o => o.index == n) ?? list[n - 1]).ToArray();
    }
}

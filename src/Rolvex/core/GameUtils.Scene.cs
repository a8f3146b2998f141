/*
 * Gives the game scene lookups by name and by component, a button state setter, and line-based
 * text file access. Lookups walk the object tree and return null when nothing matches. The file
 * loader and saver catch I/O, access and argument errors, log them and report failure by null or
 * false, so callers must test the result.
 */
using System.Text;
using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>Scene-object lookups, lists and text files.</summary>
public static partial class GameUtils
{
    static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>The first direct child named <paramref name="name"/>, else a depth-first search of each child's subtree.</summary>
    public static GameObject find(GameObject obj, string name, bool recursively = true)
    {
        if (obj == null) return null;
        foreach (var child in obj.Transform.Children)
            if (child.GameObject.Name == name) return child.GameObject;
        // Direct children were all compared first, so a shallow match beats a deeper one: with
        // children A (holding X) and X, the direct X is returned, not the one under A.
        foreach (var child in obj.Transform.Children)
        {
            var found = find(child.GameObject, name, recursively);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first component of the type on the root objects of the active scene.</summary>
    public static T getComponentFromRoot<T>() where T : class
    {
        var scene = SceneManager.ActiveScene;
        if (scene == null) return null;
        foreach (var root in scene.Roots)
        {
            var c = root.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The button's sprite, white and enabled when clickable, else grey and disabled.</summary>
    public static void setButtonAppearance(Button button, Sprite sprite, bool clickable)
    {
        // A button without a target image falls back to an image component on itself; with
        // neither, only the clickable state changes.
        var image = button.TargetImage ?? button.GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = sprite;
            image.Color = clickable ? ColorF.White : new ColorF(0.5f, 0.5f, 0.5f, 1f);
        }
        button.Interactable = clickable;
    }

    /// <summary>
    /// Refills the caller's list in place, so other holders of it see the new content. The source
    /// must not be the destination or a lazy query over it, because the list is emptied before the
    /// source is read.
    /// </summary>
    public static void bulkList<T>(IEnumerable<T> source, List<T> dest)
    {
        dest.Clear();
        dest.AddRange(source);
    }

    /// <summary>The lines of a shipped text asset (resource path under content/) or of a file; null when missing or unreadable.</summary>
    public static List<string> LoadTextFile(string fileName, bool fromResourcesFolder)
    {
        try
        {
            List<string> lines;
            if (fromResourcesFolder)
            {
                if (!Content.Exists(fileName)) return null;
                string text = Content.LoadText(fileName);
                if (text == null) return null;
                lines = text.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
                // A final line break ends the last line and starts no new one: "a\nb\n" splits
                // into "a", "b" and "", and the last is dropped. Empty text has no line break and
                // stays as one empty line.
                if (lines.Count > 0 && lines[^1].Length == 0 && text.EndsWith('\n')) lines.RemoveAt(lines.Count - 1);
            }
            else
            {
                if (!File.Exists(fileName)) return null;
                lines = File.ReadAllLines(fileName, Encoding.UTF8).ToList();
            }
            Log.Info($"File {fileName} has been loaded.");
            return lines;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error(e.Message);
            return null;
        }
    }


    public static bool SaveTextFile(string fileName, IEnumerable<string> lines, bool append)
    {
        try
        {
            var sb = new StringBuilder();
            // Each line gets its own "\n", the last included, so a later append starts on a fresh
            // line.
            foreach (var line in lines) sb.Append(line).Append('\n');
            if (append) File.AppendAllText(fileName, sb.ToString(), Utf8);
            else File.WriteAllText(fileName, sb.ToString(), Utf8);
            Log.Info($"File {fileName} has been saved.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    /// <summary>
    /// False means there was no such file. Unlike loading and saving, errors from the deletion
    /// itself reach the caller.
    /// </summary>
    public static bool RemoveTextFile(string fileName)
    {
        if (!File.Exists(fileName)) return false;
        File.Delete(fileName);
        return true;
    }

    public static void addToMemoryStream(MemoryStream ms, byte[] data) => ms.Write(data, 0, data.Length);
}

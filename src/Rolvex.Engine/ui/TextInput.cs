namespace Rolvex.Engine;

/// <summary>The typing source of input fields; with a window and no source set, the window's keyboard.</summary>
public static class TextInput
{
    static ITextInputSource source;

    public static ITextInputSource Source
    {
        get => source ??= Application.IsHeadless ? null : new RaylibTextInput();
        set => source = value;
    }

    internal static void Reset() => source = null;
}

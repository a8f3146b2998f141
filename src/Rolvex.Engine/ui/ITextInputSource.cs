namespace Rolvex.Engine;

/// <summary>Where the focused input field gets its typing from: the window's keyboard or a scripted source in tests.</summary>
public interface ITextInputSource
{
    /// <summary>The typing since the previous call.</summary>
    TextInputFrame Read();
}

using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>How a popup of a type is made: its builder creates the popup's inactive object tree under a parent.</summary>
public sealed record PopupTemplate(Type Type, Func<Transform, BasePopup> Build)
{
    /// <summary>The template of a popup that lays itself out (see <see cref="BasePopup.BuildLayout"/>).</summary>
    public static PopupTemplate Of<T>() where T : BasePopup, new() => new(typeof(T), BasePopup.Create<T>);
}

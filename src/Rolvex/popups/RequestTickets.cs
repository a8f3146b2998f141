namespace Rolvex.Dialogs;

/// <summary>
/// Numbers a popup's server requests so that a reply is applied only to the request it answers: a newer request,
/// or <see cref="DropAll"/> (the popup hidden), makes the replies of every earlier one stale.
/// </summary>
public sealed class RequestTickets
{
    int _current;

    /// <summary>The ticket of the latest request.</summary>
    public int Current => _current;

    /// <summary>A new request: from now on the replies of every earlier one are stale.</summary>
    public int Next() => ++_current;

    /// <summary>Every reply still to come is stale.</summary>
    public void DropAll() => _current++;

    public bool IsCurrent(int ticket) => ticket == _current;
}

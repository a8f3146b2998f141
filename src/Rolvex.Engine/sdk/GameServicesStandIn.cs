namespace Rolvex.Engine;

/// <summary>Stand-in for the platform's game services where there are none: unavailable, and every sign-in fails.</summary>
public sealed class GameServicesStandIn
{
    public const string UnavailableError = "Game services are not available on this platform";

    public bool IsAvailable => false;

    /// <summary>Answers at once with failure.</summary>
    public void Authenticate(Action<bool, string> onComplete) => onComplete?.Invoke(false, UnavailableError);
}

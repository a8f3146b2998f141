namespace Rolvex.Engine;

/// <summary>The local player of the game services: identifier, alias and the description the services give.</summary>
public sealed record GameServicesUser(string Identifier, string Alias)
{
    public string Description => $"[Player: Identifier={Identifier}, Alias={Alias}]";
}

/// <summary>
/// Stand-in for the platform's game services. This platform has none, so they are unavailable and every sign-in
/// fails, unless set available (<see cref="IsAvailable"/>, or the --game-services option): then a sign-in succeeds
/// as <see cref="LocalUser"/>, whose image is a small generated picture. Answers come at once.
/// </summary>
public sealed class GameServicesStandIn
{
    public const string UnavailableError = "Game services are not available on this platform";
    public const string NotAuthenticatedError = "The local user is not signed in";
    public const int ImageSide = 96;

    public bool IsAvailable { get; set; } = Application.Options?.GameServicesAvailable ?? false;
    public GameServicesUser LocalUser { get; set; } = new("g07734921554801", "Robin");
    public bool IsAuthenticated { get; private set; }

    public void Authenticate(Action<bool, string> onComplete)
    {
        IsAuthenticated = IsAvailable;
        onComplete?.Invoke(IsAuthenticated, IsAuthenticated ? null : UnavailableError);
    }

    /// <summary>The signed-in user's image (a texture) or the reason there is none.</summary>
    public void LoadLocalUserImage(Action<Texture, string> onComplete)
    {
        if (!IsAuthenticated) { onComplete?.Invoke(null, NotAuthenticatedError); return; }
        var image = new Texture("game services user", ImageSide, ImageSide);
        for (int y = 0; y < ImageSide; y++)
            for (int x = 0; x < ImageSide; x++)
                image.SetPixel(x, y, (x / 12 + y / 12) % 2 == 0 ? new Color32(40, 160, 90) : new Color32(230, 240, 235));
        image.Apply();
        onComplete?.Invoke(image, null);
    }
}

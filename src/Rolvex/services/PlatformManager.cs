using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>The platform game-services sign-in.</summary>
public sealed class PlatformManager
{
    public bool IsAvailable => SdkStandIns.GameServices.IsAvailable;

    /// <summary>Signs in quietly; reports whether it succeeded.</summary>
    public void Authenticate(Action<bool> onComplete) => SdkStandIns.GameServices.Authenticate((ok, _) => onComplete?.Invoke(ok));
}

namespace Rolvex.Online;

/// <summary>The platform game-services sign-in; the desktop has no platform game services.</summary>
public sealed class PlatformManager
{
    public bool IsAvailable => false;
}

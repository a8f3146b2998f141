namespace Rolvex.Engine;

/// <summary>Stand-in for the Apple-ID sign-in package on a platform it does not support: ready, but no sign-in is possible.</summary>
public sealed class AppleSignInStandIn
{
    public bool IsCurrentPlatformSupported => false;
}

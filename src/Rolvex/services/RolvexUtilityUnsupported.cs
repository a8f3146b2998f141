using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>The platform utility where the platform has no store links or icon badges (this desktop).</summary>
public sealed class RolvexUtilityUnsupported : IRolvexUtilityPlatform
{
    public void OpenStoreLink(string applicationID) =>
        Log.Warning("The operation could not be completed because the requested feature is not supported.");

    public void SetApplicationIconBadgeNumber(int badgeNumber) =>
        Log.Warning("The operation could not be completed because the requested feature is supported only on iOS platform.");

    public RateRolvexApp CreateRateMyApp() => RateRolvexApp.Create();
}

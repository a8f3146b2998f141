namespace Rolvex.Online;

/// <summary>The platform utility: store links, the app icon's badge and the rate controller.</summary>
public interface IRolvexUtilityPlatform
{
    void OpenStoreLink(string applicationID);
    void SetApplicationIconBadgeNumber(int badgeNumber);
    RateRolvexApp CreateRateMyApp();
}

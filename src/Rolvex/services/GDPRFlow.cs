using Rolvex.Core;

namespace Rolvex.Online;

/// <summary>Who is asked for consent to personalised ads, and whether it counts as given.</summary>
public static class GDPRFlow
{
    /// <summary>The member states of the European Economic Area (Greece as "GR").</summary>
    public static readonly string[] EEACountryCodes =
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "NO", "IS", "LI",
    };

    /// <summary>The code names an EEA country, in any letter case.</summary>
    public static bool IsEEAUser(string countryCode) =>
        !string.IsNullOrEmpty(countryCode) && EEACountryCodes.Contains(countryCode.Trim(), StringComparer.OrdinalIgnoreCase);

    /// <summary>Given when the player gave it; otherwise only for a known country outside the EEA.</summary>
    public static bool IsConsentGiven()
    {
        if (User.ReadTargetedAdsConsent()) return true;
        string country = User.ReadCountryCode();
        return country.Length > 0 && !IsEEAUser(country);
    }
}

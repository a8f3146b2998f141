using Rolvex.Core;

namespace Rolvex.Online;

/// <summary>Who is asked for consent to personalised ads, and whether it counts as given.</summary>
public static class GDPRFlow
{
    /// <summary>The countries whose players are asked, as the game server writes their codes (Greece as "EL", the UK as "UK" and "GB").</summary>
    public static readonly string[] EEACountryCodes =
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "EL", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "UK", "GB", "NO", "IS", "LI", "BR", "CA",
    };

    /// <summary>The code is one of the list, exactly as written there.</summary>
    public static bool IsEEAUser(string countryCode) => countryCode != null && Array.IndexOf(EEACountryCodes, countryCode) >= 0;

    /// <summary>Given when the player gave it; otherwise only for a known country outside the list.</summary>
    public static bool IsConsentGiven()
    {
        if (User.ReadTargetedAdsConsent()) return true;
        string country = User.ReadCountryCode();
        return country.Length > 0 && !IsEEAUser(country);
    }
}

namespace Rolvex.Engine;

/// <summary>How the ad-mediation stand-in behaves.</summary>
public enum AdSimulationMode
{
    /// <summary>Every load is ready after the load delay; a shown ad is a placeholder card.</summary>
    ReadyAfterDelay,
    /// <summary>Loads never complete.</summary>
    NeverReady,
    /// <summary>Loads fail after the load delay.</summary>
    FailsToLoad,
    /// <summary>Loads succeed, showing fails.</summary>
    FailsToShow,
}

public enum AdFormat { Interstitial, Rewarded }

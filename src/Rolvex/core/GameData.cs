using Rolvex.Economy;
using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>Holds the player's profile and the offline-mode flag; created on first use.</summary>
public sealed class GameData
{
    static GameData _instance;

    public PlayerProfile playerProfile;
    /// <summary>The running elimination race goes on offline against computer marbles.</summary>
    public bool offlineModeActive;

    public static GameData instance { get { CreateNewInstance(); return _instance; } }

    /// <summary>Creates the game data and its player profile (one more app start) unless it exists.</summary>
    public static void CreateNewInstance()
    {
        if (_instance != null) return;
        _instance = new GameData();
        _instance.playerProfile = new PlayerProfile();
    }

    static GameData() => EngineLoop.Resetting += Reset;

    internal static void Reset() => _instance = null;
}

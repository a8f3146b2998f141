/*
 * Combines plain in-memory fields, empty or zero until other code fills them, with properties that
 * go through User on every access and keep no copy here; the start counter is a field that the
 * constructor also saves.
 */
using Rolvex.Core;

namespace Rolvex.Economy;

/// <summary>The player as the game server and the start-up know it; one instance, held by <see cref="GameData"/>.</summary>
public sealed class PlayerProfile
{
    public int startUpAppCounter;
    public string external_address = "";
    public string switch_server = "";
    public int switch_port;
    public string server_info = "";
    public bool server_require_update;
    public string country_code = "";
    public string create_date = "";
    public bool startupLambdaLoaded;
    public string time_trial_date = "";
    public string time_trial_name = "";
    public string massive_url = "";
    public string massive_total = "";
    public string massive_signature = "";
    public string uid = "";

    /// <summary>Counts one more app start.</summary>
    public PlayerProfile()
    {
        // A stored 4 becomes 5 in both the field and the store, so constructing a second profile
        // counts another start.
        startUpAppCounter = User.ReadStartupCounter() + 1;
        User.SetStartUpCounter(startUpAppCounter);
    }

    public string last_update { get => User.ReadLastUpdate(); set => User.SaveLastUpdate(value); }
    /// <summary>
    /// An increment such as races_completed++ makes one read and one save.
    /// </summary>
    public int races_completed { get => User.ReadRacesCompleted(); set => User.SaveRacesCompleted(value); }
    public int races_won { get => User.ReadRacesWon(); set => User.SaveRacesWon(value); }
    public int races_started { get => User.ReadRacesStarted(); set => User.SaveRacesStarted(value); }
}

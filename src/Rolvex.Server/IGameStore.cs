namespace Rolvex.Server;

/// <summary>
/// Everything the server keeps. One SQLite file serves one machine; another implementation of this interface
/// (a shared database, recordings in object storage) serves several instances without other changes.
/// </summary>
public interface IGameStore : IDisposable
{
    // Every call is asynchronous: a store over the network (PostgreSQL) holds no thread while it waits; the SQLite
    // store reads synchronously (a local file) and returns completed tasks.

    /// <summary>The player whose first device id or original device id is <paramref name="did"/>; null when unknown.</summary>
    Task<Player> FindByDidAsync(string did);
    Task<Player> FindByUidAsync(long uid);
    /// <summary>The player who signed in with this account of a sign-in kind (the first to); null when none did.</summary>
    Task<Player> FindBySignInAsync(string socialId, string loginType);
    /// <summary>Creates the player of a device seen for the first time, or returns the one a concurrent request created.</summary>
    Task<Player> CreateAsync(string deviceId, string createDate);

    /// <summary>
    /// Stores the local data unless the stored copy is as new or newer ("last_save", then "tcounter"); true when
    /// stored. The compare and the write are one step, so of two uploads racing the older never wins.
    /// </summary>
    Task<bool> SaveLocalDataAsync(long uid, LocalData data);
    /// <summary>
    /// <see cref="SaveLocalDataAsync"/> for the player of a device, in one step: whether stored and the player's last
    /// update after it; null when the device is unknown.
    /// </summary>
    Task<(bool stored, string lastUpdate)?> SaveDeviceDataAsync(string did, LocalData data);
    /// <summary>Counts one more start-up of the player; returns the new count.</summary>
    Task<int> CountStartupAsync(long uid);
    Task SaveSignInAsync(long uid, string socialId, string socialEmail, string loginType);
    Task SaveTokenAsync(long uid, string token);
    Task SavePictureAsync(long uid, string socialId, string loginType, string picture);

    /// <summary>Restarts the asked timers at <paramref name="now"/>; returns both timers' end times.</summary>
    Task<(DateTime chestEnd, DateTime energyEnd)> TimersAsync(long uid, bool resetChest, int chestSeconds, bool resetEnergy, int energySeconds, DateTime now);

    Task AddTransactionAsync(TransactionStep step);
    /// <summary>Players counted at one funnel step: the kind and "step|date".</summary>
    Task<int> CountTransactionsAsync(string kind, string signature);

    /// <summary>The runs of one date a player keeps: their fastest; every upload is up to a recording's size.</summary>
    const int RECORDS_PER_PLAYER_DAY = 5;

    /// <summary>Stores a run; a player's runs of that date beyond their <see cref="RECORDS_PER_PLAYER_DAY"/> fastest are dropped.</summary>
    Task SaveRecordAsync(TimeTrialRecord record);
    /// <summary>
    /// The run of that date closest above in speed: the slowest one faster than <paramref name="duration"/>, else the
    /// fastest; for a player without a time yet (0) the slowest; null when none.
    /// </summary>
    Task<TimeTrialRecord> CloseRecordAsync(string date, int duration);
    Task<TimeTrialRecord> FastestRecordAsync(string date);

    /// <summary>Players by coins, highest first (ties by uid): <paramref name="count"/> from the 0-based <paramref name="offset"/>.</summary>
    Task<IReadOnlyList<Player>> LeaderboardAsync(int offset, int count);
    /// <summary>The player's 0-based rank and the number of ranked players; rank −1 when unranked.</summary>
    Task<(int rank, int total)> RankAsync(long uid);

    /// <summary>Stores the events whose ids are new; returns how many were new.</summary>
    Task<int> AddTelemetryAsync(IReadOnlyList<TelemetryEvent> events);
    Task<int> AddPurchasesAsync(IReadOnlyList<PurchaseReport> reports);
    Task<int> TelemetryCountAsync();
}

public sealed class Player
{
    public long Uid;
    public string FirstDid = "", DeviceId = "", CreateDate = "", LastUpdate = "", CountryCode = "";
    public string Nickname = "", SocialId = "", LoginType = "", Picture = "";
    public int Skin, RacesCompleted, RacesWon, RacesStarted, MouseDoor = -1;
    public long Coins;
    /// <summary>The stored local data as the store keeps it (JSON); read into <see cref="Data"/> only when asked.</summary>
    internal string StoredData;
    LocalData data;

    /// <summary>The last stored local data; null before the first upload.</summary>
    public LocalData Data
    {
        get => data ??= StoredData == null ? null
            : new LocalData { Fields = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(StoredData) };
        set => data = value;
    }
}

/// <summary>The local-data fields of a start-up or profile upload, as sent (escaping removed).</summary>
public sealed class LocalData
{
    public Dictionary<string, string> Fields = new();
    public string this[string key] => Fields.TryGetValue(key, out var v) ? v : "";
    public string LastSave => this["last_save"];
    public long Counter => long.TryParse(this["tcounter"], System.Globalization.NumberStyles.AllowLeadingSign,
        System.Globalization.CultureInfo.InvariantCulture, out long c) ? c : 0;
}

public sealed record TransactionStep(string Did, string Kind, int Step, int Total, string Tag, string Length, string AccLength, string Date, string Version);

public sealed record TimeTrialRecord(long Uid, string Did, string Name, string CountryCode, string Date, string LevelSignature,
    int Duration, string Payload, string Powers, int Retries, string Timestamp);

public sealed record TelemetryEvent(string Id, string Did, string Type, string LevelType, string V1, string V2, string Extra,
    string Version, string CreateDate, string Platform, string Fps, string Env);

public sealed record PurchaseReport(string Did, string Version, string Platform, string ProductId, string Currency, string Price,
    string Amount, string Receipt);

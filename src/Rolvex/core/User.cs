/*
 * Gives the local player settings typed readers and writers, so that keys, defaults and value
 * rules stay in one place instead of with the callers. Most accessors pass straight through to
 * GamePrefs; the exceptions guard progress saving, choose and keep a guest nickname, clean typed
 * names and check stored power-up kinds. UpdateSessionInfo needs GameData's player profile to
 * exist, and fills the in-memory session dates from the preferences. Writes that must last at once
 * are followed by GamePrefs.Save, as in the tutorial setters and the guest name.
 */
using System.Globalization;
using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>Typed accessors of every local setting of the player, over <see cref="GamePrefs"/>.</summary>
public static partial class User
{
    /// <summary>
    /// Doubles as the marker for "no name chosen": the reader returns it when nothing is stored,
    /// CleanNickname refuses it as input, and the server restore may replace it with the server's
    /// nickname.
    /// </summary>
    public const string DEFAULT_NICKNAME = "YOU!";

    /// <summary>
    /// These strings are the names under which values already lie on players' devices; changing one
    /// makes the old value unreachable, and its reader falls back to the default.
    /// </summary>
    public const string FIRST_PLAY_KEY = "firstPlay";
    public const string FIRST_DAILY_SESSION_KEY = "firstDailySession";
    /// <summary>
    /// RestoreLocalDataFromServer also writes this key, directly through GamePrefs, so the
    /// conditions in SaveCurrentProgressionLevel don't apply to a restore.
    /// </summary>
    public const string CURRENT_PROGRESSION_LEVEL_KEY = "currentProgressionLevel";
    public const string LAST_PLAYED_RACE_KEY = "lastPlayedRace";
    public const string LAST_PLAYED_LEVEL_KEY = "lastPlayedLevel";
    public const string STARTUP_COUNTER_KEY = "startUpCounter";
    public const string LAST_RATE_POPUP_COUNTER_KEY = "lastRatePopupCounter";
    public const string NEXT_RATE_POPUP_COUNTER_KEY = "nextRatePopupCounter";
    public const string RATE_APP_DONE_KEY = "userAcceptedToRateApp";
    public const string PLAYER_BALL_KEY = "playerBall";
    public const string SETTINGS_SOUND_KEY = "settingsSound";
    public const string SETTINGS_VIBRATION_KEY = "settingsVibration";
    public const string TARGETED_ADS_CONSENT_KEY = "targetedAdsConsent";
    public const string COUNTRY_CODE_KEY = "countryCode";
    public const string CREATE_DAY_KEY = "createDay";
    public const string PLAYER_NICKNAME_KEY = "playerNickname";
    public const string GUEST_NICKNAME_KEY = "guestNickname";
    public const string SHOW_TRANSITION_KEY = "showLevelTransition";
    /// <summary>
    /// A format string, not a finished key: {0} is the bank and {1} the slot, so bank 0, slot 2 is
    /// stored under "powerupEquipped0_2".
    /// </summary>
    public const string POWERUP_EQUIPPED = "powerupEquipped{0}_{1}";
    public const string POWERUP_EQUIPPED_BANK = "powerupEquippedBank";
    public const string NEW_MARBLES_NOTIFICATIONS = "new_marbles_notifications";
    public const string NEW_POWERUPS_NOTIFICATIONS = "new_powerups_notifications";
    public const string LAST_CHEST_COLLECTION = "lastChestCollection";
    public const string CROWN_CHEST_COOLDOWN = "crown_chest_cool_down";
    public const string FIRST_CONSENT_DISPLAYED = "firstConsentDisplayed";
    public const string ADS_CONSENT_DISPLAYED = "adsConsentDisplayed";
    public const string FIRST_TUTORIAL_PLAYED_KEY = "firstTutorialPlayed";
    public const string SECOND_TUTORIAL_PLAYED_KEY = "secondTutorialPlayed";
    public const string CHEST_NOTIF_ID_KEY = "chestNotifId";
    public const string ENERGY_NOTIF_ID_KEY = "energyNotifId";
    public const string DAILY_NOTIF_ID_KEY = "dailyNotifId";
    public const string FB_NAME_KEY = "fbName";
    public const string FB_ID_KEY = "fbId";
    public const string FB_EMAIL_KEY = "fbEmail";
    public const string FB_FRIEND_IDS_KEY = "fbFriendIds";
    public const string FB_FRIEND_NAMES_KEY = "fbFriendNames";
    public const string APPLE_NAME_KEY = "appleName";
    public const string APPLE_ID_KEY = "appleId";
    public const string APPLE_EMAIL_KEY = "appleEmail";
    public const string PLATFORM_NAME_KEY = "platformName";
    public const string PLATFORM_ID_KEY = "platformId";
    public const string LOGIN_TYPE_KEY = "loginType";
    public const string FIRST_DID_KEY = "firstDid";
    public const string LAST_UPDATE_KEY = "lastUserUpdate";
    public const string RACES_COMPLETED_KEY = "racesCompleted";
    public const string RACES_WON_KEY = "racesWon";
    public const string RACES_STARTED_KEY = "racesStarted";
    public const string DOOR_NUMBER_KEY = "mouseDoorNum";
    public const string NO_ADS_END_DATE_KEY = "noAdsEndDate";
    public const string FB_PIC_HASH_KEY = "fbPicHash";
    public const string PLATFORM_PIC_HASH_KEY = "platformPicHash";
    /// <summary>
    /// Put before the caller's date text to give each date its own entry; the same text must be
    /// used for saving and reading.
    /// </summary>
    const string TIME_TRIAL_PREFIX = "TT_";

    /// <summary>"GUEST_" and the first eight characters of the device id in lower case.</summary>
    public static string Name { get; set; }
    /// <summary>
    /// Both dates hold the default DateTime until UpdateSessionInfo has run, and return to it on an
    /// engine reset; the stored preferences are not touched by that reset.
    /// </summary>
    public static DateTime FirstPlay { get; private set; }
    public static DateTime FirstDailySession { get; private set; }

    static User() => EngineLoop.Resetting += () => { Name = null; FirstPlay = FirstDailySession = default; };

    /// <summary>
    /// Cuts the id to at most eight characters, so "AB12CD34EF" gives "GUEST_ab12cd34", "X9" gives
    /// "GUEST_x9", and null or empty gives just "GUEST_". The result is returned and not assigned
    /// to Name.
    /// </summary>
    public static string GenerateUserName(string userId)
    {
        // Null becomes an empty string so that the length check and Substring below can't fail on
        // it.
        userId ??= "";
        return "GUEST_" + userId.Substring(0, Math.Min(8, userId.Length)).ToLowerInvariant();
    }

    /// <summary>First play, the profile's creation date when it has none, and the first session of the day.</summary>
    public static void UpdateSessionInfo()
    {
        // The first-play date is written once, when it can't be read, and kept from then on; later
        // sessions only load it.
        if (GamePrefs.TryGetDate(FIRST_PLAY_KEY, out var first)) FirstPlay = first;
        else { FirstPlay = DateTime.Now; WriteDateTimeToPrefs(FIRST_PLAY_KEY, FirstPlay); }

        // A creation date already in the profile is left alone. An empty one takes the first-play
        // date as year/month/day with fixed slashes, which is why FirstPlay has to be settled
        // first.
        var profile = GameData.instance.playerProfile;
        if (string.IsNullOrEmpty(profile.create_date))
            profile.create_date = string.Format(CultureInfo.InvariantCulture, "{0:yyyy'/'MM'/'dd}", FirstPlay);

        // The clock is read once, so the day compared and the time stored belong to the same
        // instant even around midnight.
        var now = DateTime.Now;
        // Compares calendar days, not elapsed hours: a session at 23:50 followed by one at 00:10
        // starts a new day, while a second session at 18:00 keeps the time of the one at 09:00.
        if (GamePrefs.TryGetDate(FIRST_DAILY_SESSION_KEY, out var daily) && daily.Date == now.Date) FirstDailySession = daily;
        else { FirstDailySession = now; WriteDateTimeToPrefs(FIRST_DAILY_SESSION_KEY, now); }
    }

    /// <summary>
    /// Dates are written and read through this pair so that both sides use the GamePrefs date
    /// format.
    /// </summary>
    public static void WriteDateTimeToPrefs(string key, DateTime date) => GamePrefs.SetDate(key, date);
    public static bool ReadDateTimeFromPrefs(string key, out DateTime date) => GamePrefs.TryGetDate(key, out date);

    // Progress

    public static int ReadSavedProgressionLevel() => GamePrefs.GetInt(CURRENT_PROGRESSION_LEVEL_KEY, 0);

    /// <summary>Stored only while a services object is registered and the level data is not in its play-at-random mode.</summary>
    public static void SaveCurrentProgressionLevel(int level)
    {
        // A refused save is silent, so callers can't tell from here that the level was not stored.
        // Until the level data is initialised the stored level stays as it was, which matters
        // because start-up reads it to initialise LevelsManager. The order of the tests also keeps
        // LevelsManager from being consulted when no services object is registered.
        if (Services.instance == null || !LevelsManager.instance.initialised || LevelsManager.instance.playAnyAtRandom) return;
        GamePrefs.SetInt(CURRENT_PROGRESSION_LEVEL_KEY, level);
    }

    public static int ReadLastPlayedRace() => GamePrefs.GetInt(LAST_PLAYED_RACE_KEY, 0);
    public static void SaveLastPlayedRace(int race) => GamePrefs.SetInt(LAST_PLAYED_RACE_KEY, race);
    public static int ReadLastPlayedLevel() => GamePrefs.GetInt(LAST_PLAYED_LEVEL_KEY, 0);
    public static void SaveLastPlayedLevel(int level) => GamePrefs.SetInt(LAST_PLAYED_LEVEL_KEY, level);
    public static int ReadStartupCounter() => GamePrefs.GetInt(STARTUP_COUNTER_KEY, 0);
    public static void SetStartUpCounter(int counter) => GamePrefs.SetInt(STARTUP_COUNTER_KEY, counter);

    // Rate prompt

    public static int ReadLastRateAppCounter() => GamePrefs.GetInt(LAST_RATE_POPUP_COUNTER_KEY, 0);
    public static void SaveLastRateAppCounter(int counter) => GamePrefs.SetInt(LAST_RATE_POPUP_COUNTER_KEY, counter);
    public static int ReadNextRateAppCounter() => GamePrefs.GetInt(NEXT_RATE_POPUP_COUNTER_KEY, 0);
    public static void SaveNextRateAppCounter(int counter) => GamePrefs.SetInt(NEXT_RATE_POPUP_COUNTER_KEY, counter);
    /// <summary>0 not answered, 1 rated, 2 never ask.</summary>
    public static int ReadRateAppDone() => GamePrefs.GetInt(RATE_APP_DONE_KEY, 0);
    /// <summary>
    /// The state is stored as given; 0 is also what the reader returns when nothing was saved, so
    /// an unanswered prompt needs no entry.
    /// </summary>
    public static void SaveRateAppDone(int state) => GamePrefs.SetInt(RATE_APP_DONE_KEY, state);

    // Marble, sound and vibration

    public static byte ReadBallPlayer() => GamePrefs.GetByte(PLAYER_BALL_KEY, 0);
    public static void SetBallPlayer(byte meshId) => GamePrefs.SetByte(PLAYER_BALL_KEY, meshId);
    /// <summary>NO_SOUND 0, ONLY_FX 1, MUSIC_AND_FX 2.</summary>
    public static byte ReadSettingsSound() => GamePrefs.GetByte(SETTINGS_SOUND_KEY, 2);
    /// <summary>
    /// Without a stored value the reader gives 2, so a new player starts with both music and
    /// effects.
    /// </summary>
    public static void SetSettingsSound(byte state) => GamePrefs.SetByte(SETTINGS_SOUND_KEY, state);
    /// <summary>0 off, otherwise on.</summary>
    public static byte ReadSettingsVibration() => GamePrefs.GetByte(SETTINGS_VIBRATION_KEY, 1);
    /// <summary>
    /// Vibration is likewise on by default, the reader giving 1 when nothing is stored.
    /// </summary>
    public static void SetSettingsVibration(byte state) => GamePrefs.SetByte(SETTINGS_VIBRATION_KEY, state);

    // Consent, country, account

    public static bool ReadTargetedAdsConsent() => GamePrefs.GetBool(TARGETED_ADS_CONSENT_KEY);
    public static void SaveTargetedAdsConsent(bool consent) => GamePrefs.SetBool(TARGETED_ADS_CONSENT_KEY, consent);
    public static string ReadCountryCode() => GamePrefs.GetString(COUNTRY_CODE_KEY, "");
    public static void SaveCountryCode(string code) => GamePrefs.SetString(COUNTRY_CODE_KEY, code);
    public static string ReadCreateDate() => GamePrefs.GetString(CREATE_DAY_KEY, "");
    public static void SaveCreateDate(string date) => GamePrefs.SetString(CREATE_DAY_KEY, date);
    public static bool ReadFirstConsentDisplayed() => GamePrefs.GetBool(FIRST_CONSENT_DISPLAYED);
    public static void SaveFirstConsentDisplayed(bool shown) => GamePrefs.SetBool(FIRST_CONSENT_DISPLAYED, shown);
    public static bool ReadAdsConsentDisplayed() => GamePrefs.GetBool(ADS_CONSENT_DISPLAYED);
    public static void SaveAdsConsentDisplayed(bool shown) => GamePrefs.SetBool(ADS_CONSENT_DISPLAYED, shown);

    // Nickname

    public static string ReadPlayerNickname() => GamePrefs.GetString(PLAYER_NICKNAME_KEY, DEFAULT_NICKNAME);
    public static void SetPlayerNickname(string nickname) => GamePrefs.SetString(PLAYER_NICKNAME_KEY, nickname);

    /// <summary>
    /// The stored nickname, or while it is the default the player's guest name "Guest_N" (N in 1000..999999),
    /// drawn once and kept, so the profile, the settings and the game server all see one name.
    /// </summary>
    public static string ReadPlayerNicknameForCommunication()
    {
        string nick = ReadPlayerNickname();
        // A name the player has chosen goes out unchanged; only the default leads on to the guest
        // name.
        if (nick != DEFAULT_NICKNAME) return nick;
        string guest = GamePrefs.GetString(GUEST_NICKNAME_KEY, "");
        // Returning the kept guest name here is what makes the random draw below happen just once
        // per set of preferences.
        if (guest.Length > 0) return guest;
        // an identity, not a race event: drawn apart from the game's seeded generator, whose draws stay the race's
        guest = string.Format(CultureInfo.InvariantCulture, "Guest_{0}", Random.Shared.Next(1000, 1000000));
        GamePrefs.SetString(GUEST_NICKNAME_KEY, guest);
        // Flushed at once because the name may be sent right after this call; losing it would make
        // the next run draw another and show the player under two names.
        GamePrefs.Save();
        return guest;
    }

    /// <summary>Most characters of a nickname the player types.</summary>
    public const int NICKNAME_MAX = 16;

    /// <summary>A typed nickname trimmed and checked: null when it is empty, the default or too long.</summary>
    public static string CleanNickname(string typed)
    {
        // Control characters go before trimming, since one at either end would shield the spaces
        // next to it from Trim. A typed " Bob " followed by a line break becomes "Bob", and null
        // is treated as empty.
        string nick = new string((typed ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        // Length is measured on the cleaned text: 16 characters pass and 17 give null. These are
        // UTF-16 units, so an emoji may count as two or more.
        return nick.Length == 0 || nick.Length > NICKNAME_MAX || nick == DEFAULT_NICKNAME ? null : nick;
    }

    // Level transition and tutorials (these writers flush)

    public static bool ReadShowLevelTransition() => GamePrefs.GetBool(SHOW_TRANSITION_KEY);
    /// <summary>
    /// Saved immediately, so the choice survives if the app ends before the next general save.
    /// </summary>
    public static void SaveShowLevelTransition(bool show) { GamePrefs.SetBool(SHOW_TRANSITION_KEY, show); GamePrefs.Save(); }
    public static bool ReadFirstTutorialPlayed() => GamePrefs.GetBool(FIRST_TUTORIAL_PLAYED_KEY);
    public static void SaveFirstTutorialPlayed(bool played) { GamePrefs.SetBool(FIRST_TUTORIAL_PLAYED_KEY, played); GamePrefs.Save(); }
    public static bool ReadSecondTutorialPlayed() => GamePrefs.GetBool(SECOND_TUTORIAL_PLAYED_KEY);
    public static void SaveSecondTutorialPlayed(bool played) { GamePrefs.SetBool(SECOND_TUTORIAL_PLAYED_KEY, played); GamePrefs.Save(); }

    // Loadout

    static string PowerupKey(int bank, int slot) => string.Format(CultureInfo.InvariantCulture, POWERUP_EQUIPPED, bank, slot);
    /// <summary>The power-up kind in a loadout slot; -1 for an empty slot.</summary>
    public static int ReadPowerupEquipped(int bank, int slot) => GamePrefs.GetInt(PowerupKey(bank, slot), -1);
    /// <summary>The power-up kind in a loadout slot; INVALID for an empty slot or a stored value outside the kinds.</summary>
    public static PowerupType ReadPowerupEquippedType(int bank, int slot)
    {
        // The raw number is checked before the cast because C# converts any int to an enum without
        // complaint, and an undefined kind would reach the callers.
        int kind = ReadPowerupEquipped(bank, slot);
        // Valid kinds run from 0 to TOTAL - 1; the empty-slot value -1 and TOTAL itself both
        // become INVALID.
        return kind < 0 || kind >= (int)PowerupType.TOTAL ? PowerupType.INVALID : (PowerupType)kind;
    }
    /// <summary>
    /// The value isn't checked here; writing -1 empties the slot, and a number outside the kinds is
    /// caught by ReadPowerupEquippedType but not by ReadPowerupEquipped.
    /// </summary>
    public static void SetPowerupEquipped(int bank, int slot, int value) => GamePrefs.SetInt(PowerupKey(bank, slot), value);
    public static int ReadPowerupsBank() => GamePrefs.GetInt(POWERUP_EQUIPPED_BANK, 0);
    /// <summary>
    /// Stores which bank is selected and leaves the slots of all banks as they are, so switching
    /// back finds the earlier loadout.
    /// </summary>
    public static void SetPowerupsBank(int bank) => GamePrefs.SetInt(POWERUP_EQUIPPED_BANK, bank);

    // Time trial

    public static string ReadTimeTrialResult(string specificDate) => GamePrefs.GetString(TIME_TRIAL_PREFIX + specificDate, "0");
    /// <summary>
    /// The duration is kept as the caller's text and replaces any earlier result for that date
    /// without comparing them; a date with no result reads as "0", which callers must tell apart
    /// from a real time.
    /// </summary>
    public static void SaveTimeTrialResult(string specificDate, string duration) => GamePrefs.SetString(TIME_TRIAL_PREFIX + specificDate, duration);
}

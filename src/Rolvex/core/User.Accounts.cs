/*
 * Stores the player's sign-in identities, notification ids, race counters, dates and pending item
 * notices as individual entries in GamePrefs. Most members are direct read and write pairs sharing
 * one key, and the default given by the reader is what callers see before anything has been saved.
 * Dates go through WriteDateTimeToPrefs, while the two notice lists share AddNotice and
 * RemoveNotice, which read the list, change it and write it back. No method here calls
 * GamePrefs.Save, unlike the tutorial writers in the other half of the class.
 */
using System.Globalization;

namespace Rolvex.Core;

/// <summary>Sign-in identities, notifications, counters and dates of the player.</summary>
public static partial class User
{
    /// <summary>
    /// An identity that was never saved reads as an empty string rather than null; the Apple and
    /// platform readers below follow the same rule.
    /// </summary>
    public static string ReadFBName() => GamePrefs.GetString(FB_NAME_KEY, "");
    public static void SaveFBName(string v) => GamePrefs.SetString(FB_NAME_KEY, v);
    public static string ReadFBId() => GamePrefs.GetString(FB_ID_KEY, "");
    public static void SaveFBId(string v) => GamePrefs.SetString(FB_ID_KEY, v);
    public static string ReadFBEmail() => GamePrefs.GetString(FB_EMAIL_KEY, "");
    public static void SaveFBEmail(string v) => GamePrefs.SetString(FB_EMAIL_KEY, v);
    /// <summary>Friend ids joined by ",".</summary>
    public static string ReadFBFriendIds() => GamePrefs.GetString(FB_FRIEND_IDS_KEY, "");
    /// <summary>
    /// The ids arrive here already joined, and the text is stored as given, so the caller must use
    /// the comma that readers expect.
    /// </summary>
    public static void SaveFBFriendIds(string v) => GamePrefs.SetString(FB_FRIEND_IDS_KEY, v);
    /// <summary>Friend names joined by "|".</summary>
    public static string ReadFBFriendNames() => GamePrefs.GetString(FB_FRIEND_NAMES_KEY, "");
    /// <summary>
    /// Names use a different separator from ids, so a comma inside a name does not split it; a "|"
    /// inside a name would.
    /// </summary>
    public static void SaveFBFriendNames(string v) => GamePrefs.SetString(FB_FRIEND_NAMES_KEY, v);
    public static string ReadAppleName() => GamePrefs.GetString(APPLE_NAME_KEY, "");
    public static void SaveAppleName(string v) => GamePrefs.SetString(APPLE_NAME_KEY, v);
    public static string ReadAppleId() => GamePrefs.GetString(APPLE_ID_KEY, "");
    public static void SaveAppleId(string v) => GamePrefs.SetString(APPLE_ID_KEY, v);
    public static string ReadAppleEmail() => GamePrefs.GetString(APPLE_EMAIL_KEY, "");
    public static void SaveAppleEmail(string v) => GamePrefs.SetString(APPLE_EMAIL_KEY, v);
    public static string ReadPlatformName() => GamePrefs.GetString(PLATFORM_NAME_KEY, "");
    public static void SavePlatformName(string v) => GamePrefs.SetString(PLATFORM_NAME_KEY, v);
    public static string ReadPlatformId() => GamePrefs.GetString(PLATFORM_ID_KEY, "");
    public static void SavePlatformId(string v) => GamePrefs.SetString(PLATFORM_ID_KEY, v);
    /// <summary>"basic", "apple", "facebook" or "platform_login".</summary>
    public static string ReadLoginType() => GamePrefs.GetString(LOGIN_TYPE_KEY, "basic");
    /// <summary>
    /// The value is stored without checking it against the known types; until the first save the
    /// reader answers "basic".
    /// </summary>
    public static void SaveLoginType(string v) => GamePrefs.SetString(LOGIN_TYPE_KEY, v);
    public static string ReadFirstDid() => GamePrefs.GetString(FIRST_DID_KEY, "");
    public static void SaveFirstDid(string v) => GamePrefs.SetString(FIRST_DID_KEY, v);
    public static string ReadLastUpdate() => GamePrefs.GetString(LAST_UPDATE_KEY, "");
    public static void SaveLastUpdate(string v) => GamePrefs.SetString(LAST_UPDATE_KEY, v);
    public static string ReadFbPicHash() => GamePrefs.GetString(FB_PIC_HASH_KEY, "");
    public static void SaveFbPicHash(string v) => GamePrefs.SetString(FB_PIC_HASH_KEY, v);
    public static string ReadPlatformPicHash() => GamePrefs.GetString(PLATFORM_PIC_HASH_KEY, "");
    public static void SavePlatformPicHash(string v) => GamePrefs.SetString(PLATFORM_PIC_HASH_KEY, v);

    public static string ReadChestNotifId() => GamePrefs.GetString(CHEST_NOTIF_ID_KEY, "");
    public static void SaveChestNotifId(string v) => GamePrefs.SetString(CHEST_NOTIF_ID_KEY, v);
    public static string ReadEnergyNotifId() => GamePrefs.GetString(ENERGY_NOTIF_ID_KEY, "");
    public static void SaveEnergyNotifId(string v) => GamePrefs.SetString(ENERGY_NOTIF_ID_KEY, v);
    public static string ReadDailyNotifId() => GamePrefs.GetString(DAILY_NOTIF_ID_KEY, "");
    public static void SaveDailyNotifId(string v) => GamePrefs.SetString(DAILY_NOTIF_ID_KEY, v);

    public static int ReadRacesCompleted() => GamePrefs.GetInt(RACES_COMPLETED_KEY, 0);
    public static void SaveRacesCompleted(int v) => GamePrefs.SetInt(RACES_COMPLETED_KEY, v);
    public static int ReadRacesWon() => GamePrefs.GetInt(RACES_WON_KEY, 0);
    public static void SaveRacesWon(int v) => GamePrefs.SetInt(RACES_WON_KEY, v);
    public static int ReadRacesStarted() => GamePrefs.GetInt(RACES_STARTED_KEY, 0);
    public static void SaveRacesStarted(int v) => GamePrefs.SetInt(RACES_STARTED_KEY, v);
    /// <summary>The door last taken by the mouse-door gadget; -1 when none.</summary>
    public static int ReadMouseDoorNumber() => GamePrefs.GetInt(DOOR_NUMBER_KEY, -1);
    /// <summary>
    /// Passing -1 puts back the value that the reader gives when no door has been taken.
    /// </summary>
    public static void SetMouseDoorNumber(int v) => GamePrefs.SetInt(DOOR_NUMBER_KEY, v);

    // Dates

    /// <summary>The stored date, or now, which is then stored.</summary>
    public static DateTime ReadLastChestCollectionDate()
    {
        // On a missing entry the out value is the current time, and storing it fixes the starting
        // point: later calls return that same moment instead of a time that moves with the clock.
        if (GamePrefs.TryGetDate(LAST_CHEST_COLLECTION, out var date)) return date;
        WriteDateTimeToPrefs(LAST_CHEST_COLLECTION, date);
        return date;
    }

    public static void SaveLastChestCollectionDate() => WriteDateTimeToPrefs(LAST_CHEST_COLLECTION, DateTime.Now);

    /// <summary>End of the crown chest's cooldown; now (not stored) when missing.</summary>
    public static DateTime GetCrownChestCooldownTime() { GamePrefs.TryGetDate(CROWN_CHEST_COOLDOWN, out var date); return date; }
    /// <summary>
    /// Takes the moment the cooldown ends, not its start or length. With nothing stored the getter
    /// gives the current time, so a cooldown that was never set does not lie in the future.
    /// </summary>
    public static void SetCrownChestCooldownTime(DateTime end) => WriteDateTimeToPrefs(CROWN_CHEST_COOLDOWN, end);

    /// <summary>
    /// Check the result before using the date: false means no end date was read from the
    /// preferences, whatever the out value holds.
    /// </summary>
    public static bool ReadNoAdsEndDate(out DateTime end) => GamePrefs.TryGetDate(NO_ADS_END_DATE_KEY, out end);
    public static void SaveNoAdsEndDate(DateTime end) => WriteDateTimeToPrefs(NO_ADS_END_DATE_KEY, end);

    // Notices of new marbles and power-ups

    public static List<string> ReadMarblesNotifications() => GamePrefs.GetList(NEW_MARBLES_NOTIFICATIONS, ',');
    public static List<string> ReadPowersNotifications() => GamePrefs.GetList(NEW_POWERUPS_NOTIFICATIONS, ',');
    /// <summary>
    /// The result tells whether the id was newly added; false means a notice for it was already
    /// waiting.
    /// </summary>
    public static bool NotifyNewMarble(int newID) => AddNotice(NEW_MARBLES_NOTIFICATIONS, newID);
    public static bool RemoveMarbleNotification(int ID) => RemoveNotice(NEW_MARBLES_NOTIFICATIONS, ID);
    public static bool NotifyNewPower(int newID) => AddNotice(NEW_POWERUPS_NOTIFICATIONS, newID);
    public static bool RemovePowerNotification(int ID) => RemoveNotice(NEW_POWERUPS_NOTIFICATIONS, ID);

    /// <summary>
    /// Keeps ids unique and in order of arrival: with 3 and 7 stored, adding 12 gives 3, 7, 12,
    /// while adding 7 returns false and writes nothing.
    /// </summary>
    static bool AddNotice(string key, int id)
    {
        var list = GamePrefs.GetList(key, ',');
        // Entries are compared as text, so adding and removing must format the id in the same
        // culture-independent way or a stored notice would not be found.
        string text = id.ToString(CultureInfo.InvariantCulture);
        if (list.Contains(text)) return false;
        list.Add(text);
        GamePrefs.SetList(key, list, ',');
        return true;
    }

    static bool RemoveNotice(string key, int id)
    {
        var list = GamePrefs.GetList(key, ',');
        // Remove takes out the first match, which is enough because AddNotice admits no
        // duplicates; an absent id returns false without rewriting the list.
        if (!list.Remove(id.ToString(CultureInfo.InvariantCulture))) return false;
        GamePrefs.SetList(key, list, ',');
        return true;
    }
}

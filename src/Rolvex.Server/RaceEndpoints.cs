/*
 * Answers the time-trial, massive race, leaderboard, profile and picture requests. Handlers check
 * the sender first, then the other fields, and only then use the store; a failed check returns a
 * refusal at once. OwnerAsync makes that first check for all but the leaderboard, which receives a
 * uid in its "did" field. The two time-trial handlers share Challenge, which turns the request's
 * date into a challenge, and RecordReply, which writes the answer.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Rolvex.Server;

/// <summary>Time-trial records, the massive race, the leaderboard, remote profiles and pictures.</summary>
static partial class RaceEndpoints
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static IEnumerable<Endpoint> All()
    {
        yield return new Endpoint("getrecord/", new[] { "did", "uid", "date", "duration", "pass" }, PassKind.Keyed,
            (s, f) => s.Keyed(f["did"], f["duration"]), null, GetRecordAsync);
        yield return new Endpoint("record/", new[] { "did", "uid", "name", "date", "level_sig", "duration", "payload", "powers", "retries", "pass" },
            PassKind.Keyed, (s, f) => s.Keyed(f["did"], f["level_sig"], f["duration"]), null, RecordAsync);
        yield return new Endpoint("massive/", new[] { "did", "uid", "version", "local_date", "tag", "pass" }, PassKind.Keyed,
            (s, f) => s.Keyed(f["did"], f["uid"], f["tag"]), (s, f) => s.Reply(f["pass"]), MassiveAsync);
        yield return new Endpoint("massive_leaderboard/", new[] { "pass", "version", "did", "tag", "pos", "lang", "platform" }, PassKind.Keyed,
            (s, f) => s.Keyed(f["did"], f["pos"], f["tag"]), (s, f) => s.Reply(f["pass"]), LeaderboardAsync);
        yield return new Endpoint("profile/", new[] { "did", "uid", "remote_uid", "version", "pass" }, PassKind.Keyed,
            (s, f) => s.KeyedAt(3, f["did"], f["uid"], f["remote_uid"], f["version"]), null, ProfileAsync);
        yield return new Endpoint("picture/", new[] { "did", "uid", "social_id", "login_type", "pic", "version", "pass" }, PassKind.Keyed,
            (s, f) => s.KeyedAt(4, f["did"], f["uid"], f["social_id"], f["login_type"], f["version"]), null, PictureAsync);
    }

    /// <summary>The player the request's device and uid name together; null when they do not match.</summary>
    static async Task<Player> OwnerAsync(ServerContext ctx, RequestForm f)
    {
        // The uid is compared as text with the number's plain form, so "07" does not match player
        // 7. An unknown device and a wrong uid both give null, and callers answer them alike.
        var p = await ctx.Store.FindByDidAsync(f["did"]).ConfigureAwait(false);
        return p != null && p.Uid.ToString(Inv) == f["uid"] ? p : null;
    }

    /// <summary>A record of the day; without one, "duration" 0 and the challenge's track. Ghost runs name no player.</summary>
    static Reply RecordReply(TimeTrialRecord r, TimeTrialChallenge challenge)
    {
        // A duration of "0" is how the client is told there is no record, which works because
        // RecordAsync refuses durations of zero or less.
        if (r == null) return new Reply().Add("duration", "0").Add("level_signature", challenge.Signature);
        var reply = new Reply().Add("duration", r.Duration).Add("name", r.Name).Add("cc", r.CountryCode).Add("retries", r.Retries)
            .Add("level_signature", r.LevelSignature).Add("payload", r.Payload);
        if (r.Uid != 0) reply.Add("user_id", r.Uid);
        return reply.Add("powers", r.Powers).Add("timestamp", r.Timestamp);
    }

    /// <summary>The challenge of the request's date (today's when it names none) when a player can reach it, else null.</summary>
    static TimeTrialChallenge Challenge(ServerContext ctx, RequestForm f) =>
        TimeTrialChallenge.Reachable(f["date"].Length > 0 ? f["date"] : ctx.UtcNow.ToString(TimeTrialChallenge.DATE_FORMAT, Inv), ctx.UtcNow);

    /// <summary>
    /// The record closest above the player's time. While the day's ghost runs are being made the request waits for
    /// them a while (holding no thread), then takes what is stored, or is told to come back when nothing is.
    /// </summary>
    static async ValueTask<Reply> GetRecordAsync(ServerContext ctx, RequestForm f)
    {
        if (await OwnerAsync(ctx, f).ConfigureAwait(false) == null) return Reply.Refused("unknown player");
        // Zero is accepted here, unlike in RecordAsync, since this is only the time to search from
        // and is not stored.
        if (!f.TryInt("duration", out int duration) || duration < 0) return Reply.Refused("invalid duration");
        var challenge = Challenge(ctx, f);
        if (challenge == null) return Reply.Refused("invalid date");
        // With no ghost maker there is nothing to wait for, so that counts as ready. Otherwise the
        // wait is bounded by RequestWait and is given the request's abort token.
        bool ready = ctx.Ghosts == null || await ctx.Ghosts.WaitAsync(challenge, ctx.Options.RequestWait, ctx.Aborted).ConfigureAwait(false);
        var close = await ctx.Store.CloseRecordAsync(challenge.Date, duration).ConfigureAwait(false);
        // Busy needs both conditions: a stored record is returned even while runs are still being
        // made, and an empty result after they are ready becomes the "no record" reply. The client
        // is asked to try again after 5 seconds.
        if (close == null && !ready) return Reply.Busy(5, "the challenge's runs are being made");
        return RecordReply(close, challenge);
    }

    static async ValueTask<Reply> RecordAsync(ServerContext ctx, RequestForm f)
    {
        var player = await OwnerAsync(ctx, f).ConfigureAwait(false);
        if (player == null) return Reply.Refused("unknown player");
        if (!f.TryInt("duration", out int duration) || duration <= 0) return Reply.Refused("invalid duration");
        if (!f.TryInt("retries", out int retries) || retries < 0) return Reply.Refused("invalid retries");
        string payload = f["payload"];
        // The empty test is separate because IsBase64 accepts an empty string.
        if (payload.Length == 0 || !IsBase64(payload)) return Reply.Refused("invalid payload");
        var challenge = Challenge(ctx, f);
        if (challenge == null) return Reply.Refused("invalid date");
        // The challenge is worked out from the date on the server, so a run whose track signature
        // differs is refused before anything is stored.
        if (f["level_sig"] != challenge.Signature) return Reply.Refused("the run is not on the challenge's track");
        ctx.Ghosts?.Prepare(challenge);
        // The country and uid come from the stored player, while the name is taken from the
        // request. The timestamp is 20 digits of UTC time from year to microsecond, so timestamps
        // sort by time when compared as text.
        await ctx.Store.SaveRecordAsync(new TimeTrialRecord(player.Uid, f["did"], f["name"], player.CountryCode, challenge.Date, f["level_sig"],
            duration, payload, f["powers"], retries, ctx.UtcNow.ToString("yyyyMMddHHmmssffffff", Inv))).ConfigureAwait(false);
        // Read after the save, so the new run takes part: the reply holds the day's fastest run,
        // which may be this one or another player's.
        return RecordReply(await ctx.Store.FastestRecordAsync(challenge.Date).ConfigureAwait(false), challenge);
    }

    /// <summary>
    /// The buffer has room for the largest possible result, 3 bytes for every 4 characters: "abcd"
    /// needs 3. The length test comes first, so "abc" is rejected without decoding.
    /// </summary>
    static bool IsBase64(string s) => s.Length % 4 == 0 && Convert.TryFromBase64String(s, new byte[s.Length / 4 * 3], out _);

    /// <summary>
    /// Matches names such as "m (12).bytes" and captures the 12; seven or more digits do not match.
    /// The file name in massive_url has the same shape, so the two must change together.
    /// </summary>
    [GeneratedRegex(@"^m \((\d{1,6})\)\.bytes$")]
    internal static partial Regex MassiveFile();

    static async ValueTask<Reply> MassiveAsync(ServerContext ctx, RequestForm f)
    {
        if (await OwnerAsync(ctx, f).ConfigureAwait(false) == null) return Reply.Refused("unknown player");
        string sigFile = Path.Combine(ctx.Massive.Folder, "signature.txt");
        // A signature in the options wins over the file. The file is read at each request, so a
        // changed one takes effect without a restart, and Trim drops a trailing line break.
        string signature = ctx.Options.MassiveSignature ?? (File.Exists(sigFile) ? File.ReadAllText(sigFile).Trim() : null);
        // Read once, so the test and the reply use the same number even if a recording is added in
        // between.
        int total = ctx.Massive.Total;
        if (total == 0 || string.IsNullOrEmpty(signature)) return Reply.Refused("no massive race available");
        // The result is discarded, so the reply does not wait for the next recording. It comes
        // after the refusal above, so a request that finds no race does not ask for one.
        _ = ctx.Massive.ProduceNext();
        // The "{0}" is sent as it stands: this is a plain string, and the receiver puts the
        // recording's number there.
        return new Reply().Add("massive_signature", signature)
            .Add("massive_url", ctx.BaseUrl + "bucket/massive/m ({0}).bytes").Add("massive_total", total);
    }

    static async ValueTask<Reply> LeaderboardAsync(ServerContext ctx, RequestForm f)
    {
        // "did" must hold a player's uid here, digits only; a device id that is not a number is
        // refused as an unknown player.
        if (!long.TryParse(f["did"], NumberStyles.None, Inv, out long uid) || await ctx.Store.FindByUidAsync(uid).ConfigureAwait(false) == null)
            return Reply.Refused("unknown player");
        if (!f.TryInt("pos", out int pos) || pos < -1) return Reply.Refused("invalid position");
        int page = ctx.Options.LeaderboardPage;
        // Centres the page on the position and stops at the top: with a page of 50, position 100
        // starts at 75 and position 10 at 0. Position -1 asks for the top of the board.
        int low = pos < 0 ? 0 : Math.Max(0, pos - page / 2);
        var rows = await ctx.Store.LeaderboardAsync(low, page).ConfigureAwait(false);
        var reply = new Reply().Add("recs", rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var p = rows[i];
            // A "|" in the nickname becomes a space, since it would otherwise add a sixth part to
            // the five the row is split into.
            reply.Add("k" + i.ToString(Inv), string.Join("|", p.Uid.ToString(Inv), p.Skin.ToString(Inv), p.CountryCode,
                p.Coins.ToString(Inv), p.Nickname.Replace("|", " ")));
        }
        // The player's own rank and the total are looked up only for position -1; a request for a
        // given position does without that query.
        if (pos < 0)
        {
            var (rank, total) = await ctx.Store.RankAsync(uid).ConfigureAwait(false);
            reply.Add("pp", rank).Add("total", total);
        }
        return reply.Add("l", low);
    }

    static async ValueTask<Reply> ProfileAsync(ServerContext ctx, RequestForm f)
    {
        if (await OwnerAsync(ctx, f).ConfigureAwait(false) == null) return Reply.Refused("unknown player");
        // The remote player is found by uid alone. Text that is not a plain number and a uid
        // without a player get the same refusal.
        if (!long.TryParse(f["remote_uid"], NumberStyles.None, Inv, out long remote) || await ctx.Store.FindByUidAsync(remote).ConfigureAwait(false) is not { } p)
            return Reply.Refused("unknown remote player");
        return new Reply().Add("create_date", p.CreateDate).Add("nickname", p.Nickname).Add("skin", p.Skin)
            .Add("country", p.CountryCode).Add("last_update", p.LastUpdate).Add("races_completed", p.RacesCompleted)
            .Add("races_won", p.RacesWon).Add("mouse_door", p.MouseDoor).Add("pic", p.Picture);
    }

    static async ValueTask<Reply> PictureAsync(ServerContext ctx, RequestForm f)
    {
        var player = await OwnerAsync(ctx, f).ConfigureAwait(false);
        if (player == null) return Reply.Refused("unknown player");
        string pic = f["pic"];
        // An empty picture passes and is saved as "", unlike an empty payload in RecordAsync,
        // which is refused.
        if (pic.Length > 0 && !IsBase64(pic)) return Reply.Refused("invalid picture");
        await ctx.Store.SavePictureAsync(player.Uid, f["social_id"], f["login_type"], pic).ConfigureAwait(false);
        return new Reply();
    }
}

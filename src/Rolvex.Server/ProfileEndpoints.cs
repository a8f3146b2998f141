/*
 * Serves start-up, profile update, timer and push-token requests from a device, identified by its
 * "did". All() ties each path to its fields, pass function and handler; a handler finds the player
 * through ctx.Store and returns a Reply. Of the four, only start-up creates a player, so the
 * others refuse a device the store does not know. Start-up and update both pass uploaded data
 * through ReadLocalData before saving it. Nothing is kept here between requests.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Rolvex.Server;

/// <summary>Start-up, profile upload, timers and push token.</summary>
static class ProfileEndpoints
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The local-data fields that follow the common ones in "startup/" and "update/".</summary>
    public static readonly string[] LocalDataFields =
    {
        "nickname", "last_unlocked_level", "last_played_level", "last_played_race", "races_completed", "races_won",
        "races_started", "collected_marbles", "ready_marbles", "energy", "coins", "diamonds", "tcounter", "last_save",
        "hash", "total_crowns", "total_stars", "rads", "skin", "mouse_door", "country_code", "reason", "level_stars",
    };

    /// <summary>
    /// ReadLocalData requires each of these to parse as a 32-bit integer, so an empty value or
    /// "3000000000" rejects the whole upload. The values are still stored as the text that was
    /// sent.
    /// </summary>
    static readonly string[] Counters =
        { "last_unlocked_level", "energy", "coins", "diamonds", "tcounter", "total_crowns", "total_stars", "reason" };

    /// <summary>The keys from which the client restores its local data.</summary>
    static readonly string[] RestoreKeys =
    {
        "last_unlocked_level", "collected_marbles", "ready_marbles", "energy", "coins", "diamonds", "hash",
        "total_crowns", "total_stars", "level_stars", "last_save", "tcounter",
    };

    public static IEnumerable<Endpoint> All()
    {
        string[] startup = { "date", "pass", "version", "did", "device", "model", "sw", "sh", "vh", "vl", "sc", "lang", "platform", "env" };
        yield return new Endpoint("startup/", startup.Concat(LocalDataFields).ToArray(), PassKind.Nonce, null,
            (s, f) => s.Reply(f["pass"]), StartupAsync);
        yield return new Endpoint("update/", new[] { "pass", "version", "did", "lang", "platform" }.Concat(LocalDataFields).ToArray(),
            PassKind.Nonce, null, (s, f) => s.Reply(f["pass"]), UpdateAsync);
        yield return new Endpoint("timer/", new[] { "pass", "did", "version" }, PassKind.Nonce, null,
            (s, f) => s.Reply(f["pass"], f["did"]), TimerAsync);
        // The signature covers at most the first three characters of the token: "abcd" gives
        // "abc". The length test is needed because the range would throw on a token shorter than
        // three.
        yield return new Endpoint("token/", new[] { "pass", "did", "version", "token" }, PassKind.Nonce, null,
            (s, f) => s.Reply(f["pass"], f["did"], f["token"].Length > 3 ? f["token"][..3] : f["token"]), TokenAsync);
    }

    /// <summary>The uploaded local data when its counters are numbers and its currency hash is the salt's; else null and the reason.</summary>
    static LocalData ReadLocalData(ServerContext ctx, RequestForm f, out string error)
    {
        // A null return always comes with a reason in error, and a result with error null; callers
        // test the result and only report the reason.
        error = null;
        foreach (var k in Counters)
            if (!f.TryInt(k, out _)) { error = "invalid number: " + k; return null; }
        // The hash is built from the raw texts, not the parsed numbers, and in this order.
        // Changing the order or reformatting a value would make uploads fail the comparison below.
        string hash = ctx.Signing.Keyed("|", f["coins"], f["diamonds"], f["energy"], f["last_save"], f["tcounter"]);
        if (!Signing.Same(hash, f["hash"])) { error = "invalid currency hash"; return null; }
        var data = new LocalData { Fields = new(LocalDataFields.Length) };
        // A field missing from the form is stored as "", because the form's indexer never returns
        // null, so each local-data key exists afterwards.
        foreach (var k in LocalDataFields) data.Fields[k] = f[k];
        return data;
    }

    static async ValueTask<Reply> StartupAsync(ServerContext ctx, RequestForm f)
    {
        string did = f["did"];
        // A sign-in counts only when both fields are non-empty; with just one of them the device
        // is treated as not signed in.
        bool signedIn = f.Has("social_id") && f["social_id"].Length > 0 && f.Has("login_type") && f["login_type"].Length > 0;
        // A device signed in with an account another device signed in with before continues that player.
        var account = signedIn ? await ctx.Store.FindBySignInAsync(f["social_id"], f["login_type"]).ConfigureAwait(false) : null;
        // A player found by sign-in wins over the one the device already has; the device lookup
        // runs only when there is none.
        var player = account ?? await ctx.Store.FindByDidAsync(did).ConfigureAwait(false);
        if (player == null)
        {
            // every start-up of an unknown device adds a player: a client address adds them at a bounded rate
            if (!ctx.MayAddPlayer()) return Reply.Busy(60, "too many new players from this address");
            // The invariant culture matters here: "/" in a custom date format stands for the
            // culture's date separator and could otherwise come out as another character.
            player = await ctx.Store.CreateAsync(did, ctx.UtcNow.ToString("yyyy/MM/dd", Inv)).ConfigureAwait(false);
        }
        // The device takes the account over: the account's copy is given back whatever the device sent.
        bool joining = account != null && account.FirstDid != did && account.DeviceId != did;
        // The count is taken before the reply is built, as it is compared below with the number
        // the device sent.
        int startups = await ctx.Store.CountStartupAsync(player.Uid).ConfigureAwait(false);
        if (signedIn) await ctx.Store.SaveSignInAsync(player.Uid, f["social_id"], f["social_email"], f["login_type"]).ConfigureAwait(false);

        var today = TimeTrialChallenge.Today(ctx.UtcNow);
        ctx.Ghosts?.Prepare(today);
        var reply = new Reply().Add("first_did", player.FirstDid);
        // The count is sent only when the server's is ahead: with 7 here, a device sending 4 gets
        // sc=7, while one sending 7, 9 or no number gets no "sc".
        if (f.TryInt("sc", out int sc) && startups > sc) reply.Add("sc", startups);
        reply.Add("uid", player.Uid);

        // The server's copy is restored only when it is newer than what the device sent; otherwise the device's is kept.
        var sent = ReadLocalData(ctx, f, out string error);
        bool restore = false;
        if (sent == null) ctx.Log.LogDebug("startup/ local data of uid {Uid} not stored: {Error}", player.Uid, error);
        // The order of the tests matters: the save runs only for valid data from a device that is
        // not joining, so a joining device cannot overwrite the account's copy. In all three
        // failing cases the stored copy is given back, provided the player had one before this
        // request.
        if (sent == null || joining || !await ctx.Store.SaveLocalDataAsync(player.Uid, sent).ConfigureAwait(false)) restore = player.Data != null;
        // Read again so that the reply below carries the state after the sign-in and the save, not
        // the values loaded at the top.
        player = await ctx.Store.FindByUidAsync(player.Uid).ConfigureAwait(false);

        reply.Add("last_update", player.LastUpdate)
            .Add("races_completed", player.RacesCompleted).Add("races_won", player.RacesWon).Add("races_started", player.RacesStarted)
            .Add("ip", ctx.RemoteAddress ?? "").Add("server", "").Add("port", 0).Add("info", "")
            .Add("time_trial_date", today.Date).Add("time_trial_name", today.Name)
            .Add("rads", "0").Add("cc", player.CountryCode).Add("create_date", player.CreateDate);
        if (restore)
        {
            // These fields come from the player as read again above; restore is set only when
            // stored data had been found.
            foreach (var k in RestoreKeys) reply.Add(k, player.Data[k]);
            reply.Add("nickname", player.Data["nickname"]);
        }
        return reply;
    }

    static async ValueTask<Reply> UpdateAsync(ServerContext ctx, RequestForm f)
    {
        var data = ReadLocalData(ctx, f, out string error);
        // A null here has two causes: the data was rejected, so no save was tried, or the store
        // gave no result for the device. The branch below tells them apart.
        var saved = data == null ? null : await ctx.Store.SaveDeviceDataAsync(f["did"], data).ConfigureAwait(false);
        // The second lookup runs only for rejected data. A known device then gets the parsing
        // error, while an unknown one gets "unknown device" even if its data was bad too.
        if (saved is not { } s)
            return Reply.Refused(data == null && await ctx.Store.FindByDidAsync(f["did"]).ConfigureAwait(false) != null ? error : "unknown device");
        // "updated" is "0" when the store kept its own copy; the request still counts as answered,
        // not refused.
        return new Reply().Add("last_update", s.lastUpdate).Add("updated", s.stored ? "1" : "0");
    }

    static async ValueTask<Reply> TimerAsync(ServerContext ctx, RequestForm f)
    {
        var player = await ctx.Store.FindByDidAsync(f["did"]).ConfigureAwait(false);
        if (player == null) return Reply.Refused("unknown device");
        // A timer is reset only by the exact text "1". The reset fields are not in the endpoint's
        // list, and a missing one reads as "", which leaves that timer running.
        var (chest, energy) = await ctx.Store.TimersAsync(player.Uid, f["reset_chest"] == "1", ctx.Options.ChestSeconds,
            f["reset_energy"] == "1", ctx.Options.EnergySeconds, ctx.UtcNow).ConfigureAwait(false);
        // Rounds up, so 0.2 seconds left gives 1 and the client sees 0 only once the time has
        // come; an end already past, say by 5 seconds, also gives 0 and not -5.
        static long Left(DateTime end, DateTime now) => Math.Max(0, (long)Math.Ceiling((end - now).TotalSeconds));
        return new Reply().Add("chest_seconds", Left(chest, ctx.UtcNow)).Add("energy_seconds", Left(energy, ctx.UtcNow));
    }

    static async ValueTask<Reply> TokenAsync(ServerContext ctx, RequestForm f)
    {
        var player = await ctx.Store.FindByDidAsync(f["did"]).ConfigureAwait(false);
        if (player == null) return Reply.Refused("unknown device");
        await ctx.Store.SaveTokenAsync(player.Uid, f["token"]).ConfigureAwait(false);
        // An empty reply means success: without an "e" pair it is not a refusal.
        return new Reply();
    }
}

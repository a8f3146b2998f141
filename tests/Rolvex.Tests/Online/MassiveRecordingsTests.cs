/*
 * Runs a real test server with a shell script as its recording command, and checks when massive
 * recordings are produced, counted and served. Queries are posted over HTTP with a keyed pass, and
 * a checked query can start the next recording in the background. The tests therefore poll the
 * server's Made count, or wait longer than the script sleeps, before they look at results. The
 * script also notes its number in a shared calls file, and Calls reads that file back to show
 * which runs took place and in what order.
 */
using Rolvex.Server;
using Xunit;

namespace Rolvex.Tests.Online;

/// <summary>The storage bucket's massive recordings, produced for checked massive queries by the game's authoring command.</summary>
public sealed class MassiveRecordingsTests
{
    // stands in for the game's authoring command: the server appends
    // --record-race OUT --massive --seed N --data-dir DIR, so $2 is the output folder and $5 the number
    const string Producer = "sleep 0.3; echo \"$5\" >> \"$2/../../calls\"; printf 'race %s' \"$5\" > \"$2/m ($5).bytes\"";
    /// <summary>
    /// Exits with code 1 and writes no file, so a production run ends as failed.
    /// </summary>
    const string Failing = "echo 'the race could not be recorded' >&2; exit 1";

    /// <summary>
    /// The file lies two levels above the script's output folder, so it outlives the work folder. A
    /// missing file reads as "", meaning the script never got to write; runs 1 and 2 read as "1 2".
    /// </summary>
    static string Calls(ServerKit kit)
    {
        string path = Path.Combine(kit.Dir, MassiveRecordings.FOLDER, "calls");
        return File.Exists(path) ? File.ReadAllText(path).Trim().Replace('\n', ' ') : "";
    }

    /// <summary>
    /// The pass is keyed over did, uid and tag in this order, so a query with another tag needs a
    /// pass of its own.
    /// </summary>
    static async Task<Dictionary<string, string>> Query(ServerKit kit, string did, string uid, string tag = "55") =>
        await kit.PostAsync("massive/", new Dictionary<string, string>
        {
            ["did"] = did, ["uid"] = uid, ["version"] = "1.0.0", ["local_date"] = "2026/01/01", ["tag"] = tag,
            ["pass"] = kit.Signing.Keyed(did, uid, tag),
        });

    static async Task Until(Func<bool> condition)
    {
        // Up to 200 waits of 50 ms give a slow machine about ten seconds before the assertion
        // fails.
        for (int i = 0; i < 200 && !condition(); i++) await Task.Delay(50);
        Assert.True(condition());
    }

    [Fact]
    public async Task Bucket_requests_without_a_pass_produce_nothing()
    {
        await using var kit = await ServerKit.StartAsync(ServerKit.Shell(Producer));
        // %20 is a space and %2F a slash, so the last name tries to step out of the folder. The
        // others cover numbers in and out of a likely range, and one that is no number.
        foreach (var name in new[] { "m%20(1).bytes", "m%20(7).bytes", "m%20(0).bytes", "m%20(1057).bytes", "m%20(x).bytes", "..%2Fm%20(3).bytes" })
        {
            using var r = await kit.Client.GetAsync(kit.Server.BaseUrl + "bucket/massive/" + name);
            Assert.Equal(404, (int)r.StatusCode);
        }
        // The script writes its number after 0.3 s, so a run started by mistake would show up
        // within this half second.
        await Task.Delay(500);
        Assert.Equal("", Calls(kit));
    }

    [Fact]
    public async Task Each_checked_query_asks_for_the_next_recording_up_to_the_folders_limit()
    {
        await using var kit = await ServerKit.StartAsync(ServerKit.Shell(Producer), "139.132.136", massiveLimit: 2);
        var start = await kit.StartupAsync("device-m");
        string did = start["first_did"], uid = start["uid"];

        // none made yet: the first is asked for, and is 503 while it is produced; queries meanwhile ask for nothing more
        var replies = await Task.WhenAll(Enumerable.Range(0, 5).Select(i => Query(kit, did, uid, (60 + i).ToString())));
        // The total is already 1 with no file on disk: it counts the recording that is being made.
        Assert.All(replies, r => Assert.Equal(("139.132.136", "1"), (r["massive_signature"], r["massive_total"])));
        Assert.EndsWith("bucket/massive/m ({0}).bytes", replies[0]["massive_url"]);
        using (var busy = await kit.Client.GetAsync(kit.Server.BaseUrl + "bucket/massive/m%20(1).bytes"))
        {
            // This has to be reached within the script's 0.3 s sleep, while recording 1 is still
            // unfinished.
            Assert.Equal(503, (int)busy.StatusCode);
            Assert.NotNull(busy.Headers.RetryAfter);
        }
        await Until(() => kit.Server.Massive.Made == 1);
        using (var made = await kit.Client.GetAsync(kit.Server.BaseUrl + "bucket/massive/m%20(1).bytes"))
            Assert.Equal("race 1", await made.Content.ReadAsStringAsync());
        Assert.False(Directory.Exists(Path.Combine(kit.Dir, MassiveRecordings.FOLDER, "work-1")));

        // This query still reports 1 but sets off recording 2. The one after it reports 2 and,
        // with the limit of 2 reached, must start nothing, which the 600 ms wait and the "1 2"
        // check.
        Assert.Equal("1", (await Query(kit, did, uid))["massive_total"]);
        await Until(() => kit.Server.Massive.Made == 2);
        Assert.Equal("2", (await Query(kit, did, uid))["massive_total"]);
        await Task.Delay(600);
        Assert.Equal(("1 2", 2), (Calls(kit), kit.Server.Massive.Made));
    }

    [Fact]
    public async Task A_limit_of_none_with_an_empty_folder_refuses_the_query_instead_of_naming_a_file_never_made()
    {
        await using var kit = await ServerKit.StartAsync(ServerKit.Shell(Producer), "139.132.136", massiveLimit: 0);
        var start = await kit.StartupAsync("device-z");
        var reply = await Query(kit, start["first_did"], start["uid"]);
        Assert.Equal("no massive race available", reply["e"]);
        Assert.False(reply.ContainsKey("massive_total"));
        Assert.Equal(0, kit.Server.Massive.Total);
        await Task.Delay(500);
        Assert.Equal("", Calls(kit));
    }

    [Fact]
    public async Task A_failed_production_caches_nothing_and_the_next_query_asks_again()
    {
        await using var kit = await ServerKit.StartAsync(ServerKit.Shell(Failing), "139.132.136");
        var start = await kit.StartupAsync("device-f");
        for (int i = 0; i < 2; i++)
        {
            // A non-null task means a run was started. Getting one in the second round too shows
            // that a failed run does not block the next.
            var production = kit.Server.Massive.ProduceNext();
            Assert.NotNull(production);
            Assert.False(await production);
        }
        Assert.Equal("1", (await Query(kit, start["first_did"], start["uid"]))["massive_total"]);
        Assert.False(File.Exists(Path.Combine(kit.Dir, MassiveRecordings.FOLDER, "m (1).bytes")));
    }

    [Fact]
    public async Task Without_a_command_only_recordings_on_disk_are_served_and_counted()
    {
        await using var kit = await ServerKit.StartAsync();
        Assert.False(kit.Server.Massive.CanProduce);
        Assert.Equal(0, kit.Server.Massive.Total);
        // Null, not a failed task, tells the caller that no run was started.
        Assert.Null(kit.Server.Massive.ProduceNext());
        using var r = await kit.Client.GetAsync(kit.Server.BaseUrl + "bucket/massive/m%20(2).bytes");
        Assert.Equal(404, (int)r.StatusCode);
    }
}

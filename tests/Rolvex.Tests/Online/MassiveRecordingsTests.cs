using Rolvex.Server;
using Xunit;

namespace Rolvex.Tests.Online;

/// <summary>The storage bucket's massive recordings, produced on first request by the game's authoring command.</summary>
public sealed class MassiveRecordingsTests
{
    // stands in for the game's authoring command: the server appends
    // --record-race OUT --massive --seed N --data-dir DIR, so $2 is the output folder and $5 the number
    const string Producer = "sleep 0.3; echo \"$5\" >> \"$2/../../calls\"; printf 'race %s' \"$5\" > \"$2/m ($5).bytes\"";
    const string Failing = "echo 'the race could not be recorded' >&2; exit 1";

    static IReadOnlyList<string> Shell(string script) => new[] { "/bin/sh", "-c", script, "producer" };

    static string Calls(ServerKit kit)
    {
        string path = Path.Combine(kit.Dir, MassiveRecordings.FOLDER, "calls");
        return File.Exists(path) ? File.ReadAllText(path).Trim() : "";
    }

    [Fact]
    public async Task A_missing_recording_is_produced_once_for_concurrent_requests_then_served_from_the_cache()
    {
        await using var kit = await ServerKit.StartAsync(Shell(Producer));
        string url = kit.Server.BaseUrl + "bucket/massive/m%20(7).bytes";
        var replies = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => kit.Client.GetAsync(url)));
        foreach (var r in replies)
        {
            Assert.Equal(200, (int)r.StatusCode);
            Assert.Equal("race 7", await r.Content.ReadAsStringAsync());
        }
        Assert.Equal("7", Calls(kit));
        Assert.True(File.Exists(Path.Combine(kit.Dir, MassiveRecordings.FOLDER, "m (7).bytes")));
        Assert.False(Directory.Exists(Path.Combine(kit.Dir, MassiveRecordings.FOLDER, "work-7")));

        using var again = await kit.Client.GetAsync(url);
        Assert.Equal("race 7", await again.Content.ReadAsStringAsync());
        Assert.Equal("7", Calls(kit));
    }

    [Theory]
    [InlineData("m%20(0).bytes", 404)]
    [InlineData("m%20(1057).bytes", 404)]
    [InlineData("m%20(x).bytes", 404)]
    [InlineData("..%2Fm%20(3).bytes", 404)]
    public async Task Only_the_numbers_1_to_1056_are_produced(string name, int status)
    {
        await using var kit = await ServerKit.StartAsync(Shell(Producer));
        using var r = await kit.Client.GetAsync(kit.Server.BaseUrl + "bucket/massive/" + name);
        Assert.Equal(status, (int)r.StatusCode);
        Assert.Equal("", Calls(kit));
    }

    [Fact]
    public async Task A_failed_production_answers_503_caches_nothing_and_is_tried_again()
    {
        await using var kit = await ServerKit.StartAsync(Shell(Failing));
        string url = kit.Server.BaseUrl + "bucket/massive/m%20(9).bytes";
        for (int i = 0; i < 2; i++)
        {
            using var r = await kit.Client.GetAsync(url);
            Assert.Equal(503, (int)r.StatusCode);
        }
        Assert.False(File.Exists(Path.Combine(kit.Dir, MassiveRecordings.FOLDER, "m (9).bytes")));
    }

    [Fact]
    public async Task Without_a_command_only_recordings_on_disk_are_served_and_counted()
    {
        await using var kit = await ServerKit.StartAsync();
        Assert.False(kit.Server.Massive.CanProduce);
        Assert.Equal(0, kit.Server.Massive.Total);
        using var r = await kit.Client.GetAsync(kit.Server.BaseUrl + "bucket/massive/m%20(2).bytes");
        Assert.Equal(404, (int)r.StatusCode);
    }

    [Fact]
    public async Task The_massive_query_names_every_number_and_the_signature()
    {
        await using var kit = await ServerKit.StartAsync(Shell(Producer), "139.132.136");
        var start = await kit.StartupAsync("device-m");
        string did = start["first_did"], uid = start["uid"];
        var reply = await kit.PostAsync("massive/", new Dictionary<string, string>
        {
            ["did"] = did, ["uid"] = uid, ["version"] = "1.0.0", ["local_date"] = "2026/01/01", ["tag"] = "55",
            ["pass"] = kit.Signing.Keyed(did, uid, "55"),
        });
        Assert.Equal(("139.132.136", "1056"), (reply["massive_signature"], reply["massive_total"]));
        Assert.EndsWith("bucket/massive/m ({0}).bytes", reply["massive_url"]);
    }
}

using System.Text.Json;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Rolvex.Tests.Online;
using Rolvex.Tests.Startup;

namespace Rolvex.Tests.Progression;

/// <summary>Records and restarts shared by the economy tests.</summary>
static class EconomyKit
{
    static readonly JsonSerializerOptions json = new() { IncludeFields = true };

    /// <summary>A new process on the same data directory: the engine and the game's statics start afresh, stored preferences stay.</summary>
    public static void Restart(GameFixture game)
    {
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = game.DataDir }, new HeadlessPlatform());
    }

    public static T ReadShipped<T>(string resource) =>
        JsonSerializer.Deserialize<T>(File.ReadAllText(Path.Combine(AppPaths.ContentDir, resource)), json);

    public static MarbleCollectionDto Catalogue(IEnumerable<int> ids) => new()
    {
        marbles = new MarbleItemArray { items = ids.Select(id => new MarbleItemDto { id = id, name = "M" + id }).ToArray() },
    };

    public static MarbleCollectionDto FullCatalogue() => Catalogue(Enumerable.Range(0, 79));

    public static ObjectiveTargetDto Target(string name, long value = 0, string powerup = null, params string[] powerups) => new()
    {
        name = name, value = value, powerup = powerup, powerups = new PowerupArray { powerups = powerups },
    };

    public static LevelObjectiveDto Objective(int level, int index, string description, params ObjectiveTargetDto[] targets) => new()
    {
        level = level, index = index, description = description, targets = new TargetArray { targets = targets },
    };

    public static ObjectivesDto ObjectivesFile(params LevelObjectiveDto[] objectives) => new() { objectives = new ObjectivesArray { objectives = objectives } };

    /// <summary>A game server whose profile uploads are stored (or refused with <paramref name="error"/>); disposed with the game.</summary>
    public static ScriptedServer AnswerUploads(GameFixture game, bool stored, string error = "")
    {
        var server = new ScriptedServer { Handler = r => ScriptedServer.UpdateReply(r, stored, error) };
        game.Disposing += server.Dispose;
        return server;
    }

    /// <summary>The reasons of the profile uploads that reached the server, once <paramref name="count"/> did.</summary>
    public static Rolvex.Online.ServerCall.UploadProfileDataReason[] UploadReasons(ScriptedServer server, int count) =>
        server.WaitFor("update/", count).Select(r => (Rolvex.Online.ServerCall.UploadProfileDataReason)int.Parse(r["reason"])).ToArray();

    public static int Counter => GamePrefs.GetInt(Inventory.TRANSACTIONS_COUNTER, 0);
}

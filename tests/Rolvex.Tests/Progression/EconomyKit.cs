using System.Text.Json;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.JsonDtos;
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
        GameStatics.Reset();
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

    /// <summary>Profile uploads that answer at once with the given result; the reasons are recorded.</summary>
    public static List<Online.ServerCall.UploadProfileDataReason> AnswerUploads(bool ok, string error = "")
    {
        var reasons = new List<Online.ServerCall.UploadProfileDataReason>();
        EconomyLinks.UpdateProfile = (reason, callback) => { reasons.Add(reason); callback(ok, error); };
        return reasons;
    }

    public static int Counter => GamePrefs.GetInt(Inventory.TRANSACTIONS_COUNTER, 0);
}

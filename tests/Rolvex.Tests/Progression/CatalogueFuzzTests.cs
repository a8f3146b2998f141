/*
 * Feeds damaged copies of the shipped JSON catalogues to the loaders and demands that each copy is
 * either built into usable data or refused in the expected way. The objective and marble tests go
 * through Fuzz, which parses a copy, bounds the memory spent and passes the record to a callback.
 * The store test writes its copies to disk, because that reader takes a path. Seeds are fixed, and
 * a minimum of accepted copies keeps a test from passing when nearly everything is refused.
 */
using Rolvex.Economy;
using Rolvex.Tests.Support;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Progression;

[ExpectsAnyLoggedError("mutated catalogues are refused with a line each, which lines depends on the draw")]
public class CatalogueFuzzTests
{
    static string Shipped(string resource) => File.ReadAllText(Path.Combine(AppPaths.ContentDir, resource));

    /// <summary>Reads each mutation as a record and hands it on; the only failure allowed is the catalogue's invalid-data error.</summary>
    static int Fuzz<T>(string resource, int seed, Action<T> use) where T : class
    {
        int used = 0;
        foreach (var text in Mutations.Of(Shipped(resource), 1000, seed))
        {
            T record = null;
            // Counts this thread's allocations only, so tests running in parallel do not disturb
            // the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool ok = TrackJson.TryRead(text, out record, out _);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Allows 64 bytes a character plus 1 MiB: 10,000 characters may cost up to 1,688,576
            // bytes.
            Assert.True(allocated < 64L * text.Length + (1 << 20), $"{allocated} bytes allocated reading {text.Length} characters");
            if (!ok) continue;
            // The count rises only when the callback returns. Another exception, a failed assert
            // in the callback included, goes through and fails the test.
            try { use(record); used++; }
            catch (InvalidDataException) { }
        }
        return used;
    }

    [Fact]
    public void Mutated_objective_files_build_or_are_refused_as_invalid_data()
    {
        using var game = new GameFixture();
        int used = Fuzz<ObjectivesDto>("data/objectives/level_objectives.json", 103, dto =>
        {
            Objectives.Init(dto);
            for (int level = 0; level <= 45; level++)
                foreach (var o in Objectives.GetObjectivesForLevel(level)) Assert.InRange(o.index, 1, 3);
        });
        Assert.True(used > 20, $"{used} files built");
    }

    [Fact]
    public void Mutated_marble_catalogues_build_or_are_refused_as_invalid_data()
    {
        using var game = new GameFixture();
        int used = Fuzz<MarbleCollectionDto>("data/collectibles/marbles.json", 105, dto =>
        {
            Collectibles.Init(dto);
            Assert.Equal(Collectibles.MarblesCollection.Count, Collectibles.MarblesCollection.Select(m => m.id).Distinct().Count());
            // The results of these calls are ignored; they must merely cope with whatever
            // catalogue was accepted.
            Inventory.ReadStoredInventory();
            Collectibles.GetFirstToClaimStarRoadMarbleIndex();
            Collectibles.GetCrownChestMarble();
        });
        Assert.True(used > 20, $"{used} files built");
    }

    [Fact]
    public void Mutated_store_catalogues_are_read_or_refused_and_nothing_escapes()
    {
        using var game = new GameFixture();
        string path = Path.Combine(game.DataDir, "products.json");
        int read = 0;
        foreach (var text in Mutations.Of(Shipped("store/products.json"), 1000, seed: 106))
        {
            File.WriteAllText(path, text);
            // A refusal is a null result here, not an exception, so there is no catch and anything
            // thrown fails the test.
            var products = StoreCatalog.Read(path);
            if (products == null) continue;
            read++;
            Assert.All(products, p => Assert.False(string.IsNullOrWhiteSpace(p.Id)));
            Assert.Equal(products.Count, products.Select(p => p.Id).Distinct().Count());
        }
        Assert.True(read > 50, $"{read} files read");
    }
}

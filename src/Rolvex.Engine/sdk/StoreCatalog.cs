using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rolvex.Engine;

/// <summary>Reads the store stand-in's products from content/store/products.json.</summary>
public static partial class StoreCatalog
{
    sealed class Entry
    {
        public string Id { get; set; }
        public string Title { get; set; }
        public string Description { get; set; }
        public decimal Price { get; set; }
        public string PriceString { get; set; }
        public string Currency { get; set; }
    }

    sealed class File
    {
        public List<Entry> Products { get; set; }
    }

    public static string DefaultPath => Path.Combine(AppPaths.ContentDir, "store", "products.json");

    /// <summary>The file's generated JSON mapping (names matched in any case).</summary>
    [JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
    [JsonSerializable(typeof(File))]
    sealed partial class CatalogJson : JsonSerializerContext;

    /// <summary>The file's mapping, for <see cref="JsonAhead"/>.</summary>
    public static System.Text.Json.Serialization.Metadata.JsonTypeInfo FileMapping() => CatalogJson.Default.File;

    /// <summary>
    /// The valid products of the file; null (logged) when it cannot be read. Entries without an id (or a blank
    /// one), with a negative price or with the id of an earlier entry are logged and skipped.
    /// </summary>
    public static List<StoreProduct> Read(string path)
    {
        File file;
        try { file = JsonSerializer.Deserialize(System.IO.File.ReadAllText(path), CatalogJson.Default.File); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Store products could not be read from {path} ({e.Message})");
            return null;
        }
        var products = new List<StoreProduct>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in file?.Products ?? [])
        {
            if (e == null || string.IsNullOrWhiteSpace(e.Id) || e.Price < 0)
            {
                Log.Error($"Store product '{e?.Id}' in {path} skipped: it needs an id and a price of at least 0");
                continue;
            }
            if (!ids.Add(e.Id))
            {
                Log.Error($"Store product '{e.Id}' in {path} skipped: an earlier product has the same id");
                continue;
            }
            products.Add(new StoreProduct
            {
                Id = e.Id, Title = e.Title ?? "", Description = e.Description ?? "", LocalizedPrice = e.Price,
                LocalizedPriceString = e.PriceString ?? "", IsoCurrencyCode = e.Currency ?? "",
            });
        }
        return products;
    }
}

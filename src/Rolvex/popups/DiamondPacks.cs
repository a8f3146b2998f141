using Rolvex.Economy;
using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>The names of the diamond packs, read from the store's product file: a title without its "(xN)" amount.</summary>
internal static class DiamondPacks
{
    static string[] names;

    static DiamondPacks() => EngineLoop.Resetting += () => names = null;

    public static string Name(int pack)
    {
        names ??= ReadNames();
        return pack >= 0 && pack < names.Length ? names[pack] : "";
    }

    static string[] ReadNames()
    {
        var products = StoreCatalog.Read(StoreCatalog.DefaultPath) ?? new List<StoreProduct>();
        return Shop.consumables.Select(id =>
        {
            string title = products.Find(p => p.Id == id)?.Title ?? "";
            int bracket = title.LastIndexOf('(');
            return (bracket > 0 ? title[..bracket] : title).Trim().ToUpperInvariant();
        }).ToArray();
    }
}

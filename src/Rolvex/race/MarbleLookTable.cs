using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// The look of each collectable marble, by identifier: its colours and pattern follow its name in the marble
/// catalogue (content/data/collectibles/marbles.json), so a ruby is red and a tiger striped orange and black.
/// </summary>
internal static class MarbleLookTable
{
    static MarbleLook L(uint main, uint second, MarblePattern pattern) => new(Rgb(main), Rgb(second), pattern);

    static ColorF Rgb(uint hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    const uint White = 0xF2F2F2, Black = 0x121212;

    public static readonly MarbleLook[] Looks =
    {
        L(0x2458E0, White, MarblePattern.Swirl),      // 0 Classic Blue
        L(0x22A83A, White, MarblePattern.Swirl),      // 1 Classic Green
        L(0xF58A1A, White, MarblePattern.Swirl),      // 2 Classic Orange
        L(0xD61F1F, White, MarblePattern.Swirl),      // 3 Classic Red
        L(0xF05A14, 0x3A0C04, MarblePattern.Speckles), // 4 Ember
        L(0xB4E0FF, White, MarblePattern.Stripes),    // 5 Glacier
        L(0x5ABF3C, 0xF2E64C, MarblePattern.Dots),    // 6 Meadow
        L(0xFFD426, 0xFF8C1A, MarblePattern.Rings),   // 7 Sunburst
        L(0x10144C, White, MarblePattern.Speckles),   // 8 Midnight
        L(0xFF7F70, White, MarblePattern.Swirl),      // 9 Coral
        L(0x8C8780, 0x5A5650, MarblePattern.Speckles), // 10 Pebble
        L(0x3E4458, 0xFFE040, MarblePattern.Stripes), // 11 Thunder
        L(0x18B2B2, 0x9CE8F0, MarblePattern.Swirl),   // 12 Lagoon
        L(0x2E2926, 0xF07020, MarblePattern.Speckles), // 13 Cinder
        L(0xDCEEFF, 0x96C8FF, MarblePattern.Speckles), // 14 Frost
        L(0xFFA619, 0xFFE04A, MarblePattern.Rings),   // 15 Marigold
        L(0x72269A, 0xF266CC, MarblePattern.Swirl),   // 16 Nebula
        L(0xFFB81A, 0xF06A14, MarblePattern.Stripes), // 17 Saffron
        L(0x1A8088, 0xD8C080, MarblePattern.Dots),    // 18 Tidepool
        L(0x54722A, 0x2C4418, MarblePattern.Speckles), // 19 Moss
        L(0x1A1E4C, White, MarblePattern.Halves),     // 20 Comet
        L(0x30E680, 0x9A4CE6, MarblePattern.Swirl),   // 21 Aurora
        L(0xFFF2B4, 0xFF9A2A, MarblePattern.Rings),   // 22 Nova
        L(0xF2E6EB, 0xC8C8D0, MarblePattern.Swirl),   // 23 Quartz
        L(0x0F0F14, 0x403850, MarblePattern.Swirl),   // 24 Obsidian
        L(0x33A673, 0xA6E0BF, MarblePattern.Swirl),   // 25 Jade
        L(0xF29A1A, 0x9A4C0C, MarblePattern.Swirl),   // 26 Amber
        L(0x0047BF, 0x7FB2FF, MarblePattern.Stripes), // 27 Cobalt
        L(0xBF0D26, 0xFF6680, MarblePattern.Swirl),   // 28 Ruby
        L(Black, White, MarblePattern.Stripes),       // 29 Onyx
        L(0xFFC840, 0xFFF0B0, MarblePattern.Swirl),   // 30 Topaz
        L(0x0F33B2, 0x6A9AFF, MarblePattern.Swirl),   // 31 Sapphire
        L(0x8C0D1A, 0xD92633, MarblePattern.Speckles), // 32 Garnet
        L(0xEBEBF2, 0xB2D9FF, MarblePattern.Speckles), // 33 Opal
        L(0xF5F0E6, 0xF2E0E6, MarblePattern.Solid),   // 34 Pearl
        L(0x0D994C, 0x80E6A6, MarblePattern.Swirl),   // 35 Emerald
        L(0xFACC26, 0xF29A1A, MarblePattern.Swirl),   // 36 Citrine
        L(0x8C40CC, 0xC8A6F2, MarblePattern.Swirl),   // 37 Amethyst
        L(0x73D9BF, White, MarblePattern.Swirl),      // 38 Beryl
        L(0xA6331A, 0xD9B380, MarblePattern.Speckles), // 39 Jasper
        L(0x59B2F2, White, MarblePattern.Checker),    // 40 Zircon
        L(0x99D926, 0x4CA633, MarblePattern.Swirl),   // 41 Peridot
        L(0xF25999, 0x4CBF59, MarblePattern.Halves),  // 42 Tourmaline
        L(0x008C59, 0x0D4C33, MarblePattern.Rings),   // 43 Malachite
        L(0x1A2699, 0xE6BF4C, MarblePattern.Speckles), // 44 Lapis
        L(0xB26633, 0xF2E0C0, MarblePattern.Rings),   // 45 Agate
        L(0xD9E0F2, 0x99B2F2, MarblePattern.Swirl),   // 46 Moonstone
        L(0xF28033, 0xFFD24C, MarblePattern.Speckles), // 47 Sunstone
        L(0x1A4C33, 0xD91A1A, MarblePattern.Speckles), // 48 Bloodstone
        L(0xD94C1A, 0xF29A4C, MarblePattern.Swirl),   // 49 Carnelian
        L(0x6633CC, 0x33D9F2, MarblePattern.Swirl),   // 50 Vortex
        L(0x0D0D0D, 0xFFCC4C, MarblePattern.Halves),  // 51 Eclipse
        L(0x4C4038, 0xF2801A, MarblePattern.Speckles), // 52 Meteor
        L(0x260D59, White, MarblePattern.Speckles),   // 53 Galaxy
        L(0x33D9FF, White, MarblePattern.Rings),      // 54 Pulsar
        L(0x991AE6, White, MarblePattern.Rings),      // 55 Quasar
        L(0x3366E6, White, MarblePattern.Rings),      // 56 Orbit
        L(0xFFD933, 0x3366CC, MarblePattern.Halves),  // 57 Solstice
        L(White, Black, MarblePattern.Halves),        // 58 Equinox
        L(0x4C99FF, White, MarblePattern.Stripes),    // 59 Zenith
        L(0xE61A26, 0xFFD91A, MarblePattern.Checker), // 60 Harlequin
        L(Black, White, MarblePattern.Checker),       // 61 Checker
        L(0xFF66B2, White, MarblePattern.Swirl),      // 62 Swirl
        L(0xFF73B2, White, MarblePattern.Stripes),    // 63 Candy
        L(0xFFD91A, Black, MarblePattern.Stripes),    // 64 Bumblebee
        L(0xFF8C0D, Black, MarblePattern.Stripes),    // 65 Tiger
        L(White, Black, MarblePattern.Stripes),       // 66 Zebra
        L(0xE6B24C, 0x33200D, MarblePattern.Dots),    // 67 Leopard
        L(0x007F99, 0x33B24C, MarblePattern.Dots),    // 68 Peacock
        L(0xFF80A6, White, MarblePattern.Swirl),      // 69 Flamingo
        L(0xFF660D, 0x1A0D0D, MarblePattern.Swirl),   // 70 Lava
        L(0x0059B2, 0xD9F2FF, MarblePattern.Swirl),   // 71 Ocean
        L(0xE0B873, 0x996633, MarblePattern.Stripes), // 72 Desert
        L(0x1A6626, 0x664020, MarblePattern.Speckles), // 73 Forest
        L(0xD9DEE0, 0x8C9980, MarblePattern.Speckles), // 74 Tundra
        L(0x332E2E, 0xF2400D, MarblePattern.Stripes), // 75 Volcano
        L(0x4C525F, 0xB2B8C0, MarblePattern.Swirl),   // 76 Storm
        L(0xE61A1A, 0x1A4CE6, MarblePattern.Rainbow), // 77 Rainbow
        L(0x141A59, 0xFFE680, MarblePattern.Dots),    // 78 Starlight
    };
}

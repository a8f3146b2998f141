using Raylib_cs;

namespace Rolvex.Engine;

/// <summary>
/// Clears of the bound framebuffer that take the stencil along with the depth. Raylib clears colour and depth only,
/// which leaves a software rasteriser to keep the stencil bits of each depth word (a read and write per pixel)
/// instead of filling the buffer; nothing here uses the stencil, so it is cleared too. Falls back to Raylib's
/// clear where the GL library's own entry cannot be found.
/// </summary>
internal static unsafe class GlClear
{
    const uint ColourBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;
    static readonly delegate* unmanaged<uint, void> clear = (delegate* unmanaged<uint, void>)GlEntry.Find("glClear");

    /// <summary>Clears colour (to <paramref name="colour"/>), depth and stencil.</summary>
    public static void All(Color colour)
    {
        if (clear == null) { Raylib.ClearBackground(colour); return; }
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        clear(ColourBit | DepthBit | StencilBit);
    }

    /// <summary>Clears depth and stencil, leaving the colour as it is.</summary>
    public static void Depth()
    {
        if (clear != null) { clear(DepthBit | StencilBit); return; }
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }
}

using Raylib_cs;

namespace Rolvex.Engine;

/// <summary>
/// Hands what was drawn so far to the GL without waiting for it. A software rasteriser bins triangles on the calling
/// thread and shades its tiles on its own threads only once the work is flushed: flushing part-way through a frame
/// lets those threads shade the first part while this thread goes on submitting the rest.
/// </summary>
internal static unsafe class GlFlush
{
    static readonly delegate* unmanaged<void> flush = (delegate* unmanaged<void>)GlEntry.Find("glFlush");

    /// <summary>
    /// Flushes the GL alone: Raylib's pending batch is not sent (sending it unbinds the program and vertex array the
    /// 3D passes draw with), so call <see cref="Rlgl.DrawRenderBatchActive"/> first where that batch is in use.
    /// </summary>
    public static void Now()
    {
        if (flush != null) flush();
    }
}

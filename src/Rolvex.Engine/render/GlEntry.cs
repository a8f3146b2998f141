using System.Runtime.InteropServices;

namespace Rolvex.Engine;

/// <summary>Entries of the GL library called past Raylib, found by name; 0 where the library has none.</summary>
internal static class GlEntry
{
    public static nint Find(string name)
    {
        foreach (var file in new[] { "libGL.so.1", "libGL.so", "opengl32.dll" })
            if (NativeLibrary.TryLoad(file, out var library) && NativeLibrary.TryGetExport(library, name, out var entry))
                return entry;
        return 0;
    }
}

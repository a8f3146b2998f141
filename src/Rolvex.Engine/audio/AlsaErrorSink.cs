using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Rolvex.Engine;

/// <summary>
/// Takes over the error output of the ALSA library while the audio device is probed: on a machine
/// without a sound card it prints dozens of lines to stderr that are no fault of the game. They are
/// counted instead. Does nothing where the library is absent.
/// </summary>
internal static unsafe partial class AlsaErrorSink
{
    static bool installed;

    /// <summary>Lines ALSA reported since the sink was installed.</summary>
    public static int Count { get; private set; }

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        try
        {
            SetHandler((nint)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&OnError);
            installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(nint handler);

    // The native handler is variadic; the arguments after the format are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) => Count++;
}

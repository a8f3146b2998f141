using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rolvex.Engine;

/// <summary>
/// Sees every left-button press of the window as it arrives. Raylib keeps only the button's last state in a
/// frame, so a press released before the frame's end (a quick trackpad tap) never shows as held or pressed.
/// The hook chains in front of Raylib's own button callback of the window library linked into libraylib
/// (found through the library's symbol table, since that library's functions are not exported).
/// </summary>
static unsafe class MouseButtonHook
{
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;
    static bool pressed;

    /// <summary>True once per press seen since the last call.</summary>
    public static bool TakePress()
    {
        bool p = pressed;
        pressed = false;
        return p;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == 0 && action == 1) pressed = true;
        if (previous != null) previous(window, button, action, mods);
    }

    public static void Install()
    {
        try
        {
            var window = (IntPtr)Raylib.GetWindowHandle();
            var set = OperatingSystem.IsLinux() ? Find("glfwSetMouseButtonCallback") : IntPtr.Zero;
            if (window == IntPtr.Zero || set == IntPtr.Zero)
            {
                Log.Warning("Quick taps of the mouse button may be missed: the window's button callback could not be reached");
                return;
            }
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)set;
            var self = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton;
            var before = setCallback(window, self);
            // installed again on the same window: the callback before it is still the one to chain to
            if (before != self) previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)before;
        }
        catch (Exception e)
        {
            // an unreadable or unexpected library only costs the quick taps; the window's own input goes on
            Log.Warning($"Quick taps of the mouse button may be missed: {e.Message}");
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo { public IntPtr fname, fbase, sname, saddr; }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int dladdr(IntPtr address, out DlInfo info);

    /// <summary>The address of a local function of the loaded libraylib, read from its ELF symbol table; zero when absent.</summary>
    internal static IntPtr Find(string name)
    {
        var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        if (dladdr(NativeLibrary.GetExport(lib, "GetWindowHandle"), out var info) == 0) return IntPtr.Zero;
        var path = Marshal.PtrToStringUTF8(info.fname);
        if (path == null) return IntPtr.Zero;
        var elf = File.ReadAllBytes(path);
        // 64-bit little-endian ELF only
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1) return IntPtr.Zero;
        long shoff = BitConverter.ToInt64(elf, 0x28);
        int shentsize = BitConverter.ToUInt16(elf, 0x3A), shnum = BitConverter.ToUInt16(elf, 0x3C);
        if (shoff <= 0 || shentsize < 64 || shoff + (long)shnum * shentsize > elf.Length) return IntPtr.Zero;
        var wanted = System.Text.Encoding.ASCII.GetBytes(name);
        for (int i = 0; i < shnum; i++)
        {
            long sh = shoff + (long)i * shentsize;
            if (BitConverter.ToUInt32(elf, (int)sh + 4) != 2) continue; // the full symbol table
            long off = BitConverter.ToInt64(elf, (int)sh + 0x18), size = BitConverter.ToInt64(elf, (int)sh + 0x20);
            int link = (int)BitConverter.ToUInt32(elf, (int)sh + 0x28);
            if (link >= shnum || off < 0 || off + size > elf.Length) return IntPtr.Zero;
            long str = BitConverter.ToInt64(elf, (int)(shoff + (long)link * shentsize) + 0x18);
            for (long s = off; s + 24 <= off + size; s += 24)
            {
                long at = str + BitConverter.ToUInt32(elf, (int)s);
                if (at < 0 || at + wanted.Length >= elf.Length || elf[at + wanted.Length] != 0) continue;
                if (!elf.AsSpan((int)at, wanted.Length).SequenceEqual(wanted)) continue;
                // a function defined in the library itself, not an import of a shared window library
                bool function = (elf[s + 4] & 0xF) == 2, defined = BitConverter.ToUInt16(elf, (int)s + 6) != 0;
                long value = BitConverter.ToInt64(elf, (int)s + 8);
                return !function || !defined || value == 0 ? IntPtr.Zero : info.fbase + (nint)value;
            }
        }
        return IntPtr.Zero;
    }
}

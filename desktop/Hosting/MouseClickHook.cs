using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Hosting;

/// <summary>
/// raylib keeps only the mouse button's state at the end of each event poll, so a click whose
/// press and release arrive in the same poll (a touchpad tap, a quick click) leaves no trace in
/// it. On Linux the windowing layer is built into libraylib.so with its symbol table, so this
/// finds the layer's "set mouse-button handler" function, puts a handler in front of raylib's
/// own (which it still calls) and counts left-button presses. Elsewhere, or if the library has
/// no such symbol, nothing is installed and only presses that last into a frame are seen.
/// </summary>
static unsafe class MouseClickHook
{
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    static int presses;

    public static bool Installed { get; private set; }

    /// <summary>Call once the window is open.</summary>
    public static void Install()
    {
        if (Installed || !OperatingSystem.IsLinux()) return;
        try
        {
            var lib = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
            var init = NativeLibrary.GetExport(lib, "InitWindow");
            if (dladdr(init, out var info) == 0 || info.FileName == 0) return;
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (path is null) return;
            var symbols = ElfSymbols.Find(path, "glfwSetMouseButtonCallback", "InitWindow");
            if (symbols[0] == 0 || symbols[1] == 0) return;
            // The file's own address of an exported function must land where the loader put it.
            if (info.Base + (nint)symbols[1] != init) return;
            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(info.Base + (nint)symbols[0]);
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return;
            previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            Installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            Engine.Log.Info($"Quick clicks are read once a frame only: {e.Message}");
        }
    }

    /// <summary>True when a left-button press arrived since the last call.</summary>
    public static bool TakePress()
    {
        var p = presses > 0;
        presses = 0;
        return p;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == 0 && action == 1) presses++;
        if (previous != null) previous(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int dladdr(nint address, out DlInfo info);
}

/// <summary>Reads function addresses (relative to the load base) from an ELF64 file's symbol table.</summary>
static class ElfSymbols
{
    /// <summary>The value of each named function symbol, 0 when missing or when the file is not a little-endian ELF64.</summary>
    public static ulong[] Find(string path, params string[] names)
    {
        var found = new ulong[names.Length];
        var wanted = new byte[names.Length][];
        for (var n = 0; n < names.Length; n++) wanted[n] = System.Text.Encoding.ASCII.GetBytes(names[n]);
        var data = File.ReadAllBytes(path);
        if (data.Length < 64 || data[0] != 0x7f || data[1] != 'E' || data[2] != 'L' || data[3] != 'F' || data[4] != 2 || data[5] != 1) return found;
        var span = data.AsSpan();
        var shoff = (long)BitConverter.ToUInt64(span[0x28..]);
        int shentsize = BitConverter.ToUInt16(span[0x3A..]), shnum = BitConverter.ToUInt16(span[0x3C..]);
        if (shentsize < 64 || shoff <= 0 || shoff + (long)shentsize * shnum > data.Length) return found;
        for (var i = 0; i < shnum; i++)
        {
            var sh = span[(int)(shoff + (long)i * shentsize)..];
            if (BitConverter.ToUInt32(sh[4..]) != 2) continue;   // the full symbol table
            long off = (long)BitConverter.ToUInt64(sh[0x18..]), size = (long)BitConverter.ToUInt64(sh[0x20..]);
            var link = (int)BitConverter.ToUInt32(sh[0x28..]);
            var entsize = (long)BitConverter.ToUInt64(sh[0x38..]);
            if (link >= shnum || entsize < 24 || off < 0 || off + size > data.Length) return found;
            var str = span[(int)(shoff + (long)link * shentsize)..];
            long strOff = (long)BitConverter.ToUInt64(str[0x18..]), strSize = (long)BitConverter.ToUInt64(str[0x20..]);
            if (strOff < 0 || strOff + strSize > data.Length) return found;
            var strings = span.Slice((int)strOff, (int)strSize);
            for (long s = off; s + 24 <= off + size; s += entsize)
            {
                var sym = span[(int)s..];
                if ((sym[4] & 0xf) != 2) continue;   // functions only
                var nameAt = (int)BitConverter.ToUInt32(sym);
                if (nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                for (var n = 0; n < names.Length; n++)
                    if (found[n] == 0 && name.SequenceEqual(wanted[n]))
                        found[n] = BitConverter.ToUInt64(sym[8..]);
            }
        }
        return found;
    }
}

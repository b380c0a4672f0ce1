using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Korvane.Input;

/// <summary>
/// Counts mouse button presses as the window system delivers them. Raylib only keeps each
/// button's state at the last poll, so a press and release that arrive within one frame (a
/// quick click, a touchpad tap) leave no trace in "pressed this frame". GLFW, linked inside
/// Raylib's library, delivers every event to a callback: this chains a counter in front of
/// Raylib's own. GLFW's functions are not exported from the library, so they are found by
/// name in its symbol table; when that fails (a stripped or different build) the window keeps
/// Raylib's polled state alone and says so once.
/// </summary>
static unsafe class MouseButtonEvents
{
    const int GlfwPress = 1;
    static readonly int[] presses = new int[8];
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;

    /// <summary>True once the counter is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Presses of <paramref name="button"/> (0 left, 1 right, 2 middle) since the last call; resets the count.</summary>
    public static bool TakePress(int button)
    {
        if ((uint)button >= presses.Length || presses[button] == 0) return false;
        presses[button] = 0;
        return true;
    }

    /// <summary>Put the counter in front of Raylib's button callback. Call on the main thread after the window opened.</summary>
    public static string? Install()
    {
        if (Installed) return null;
        if (!OperatingSystem.IsLinux()) return "quick clicks are only seen on Linux builds of Raylib";
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
                || !NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)
                || !NativeLibrary.TryGetExport(lib, "CloseWindow", out var closeWindow))
                return "Raylib's library was not found";
            Dl_info info;
            if (dladdr(initWindow, &info) == 0 || info.dli_fname == 0) return "Raylib's library file was not found";
            var file = Marshal.PtrToStringUTF8(info.dli_fname)!;
            var symbols = ElfSymbols.Read(file, "InitWindow", "CloseWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols == null) return $"{file} has no symbol table";
            if (!symbols.TryGetValue("InitWindow", out var initAt) || !symbols.TryGetValue("CloseWindow", out var closeAt)
                || !symbols.TryGetValue("glfwGetCurrentContext", out var contextAt)
                || !symbols.TryGetValue("glfwSetMouseButtonCallback", out var setAt))
                return $"{file} does not name GLFW's functions";
            // The table's addresses are relative to where the library is loaded; two exported
            // functions check that file and memory agree before anything is called.
            nint bias = initWindow - (nint)initAt;
            if (bias + (nint)closeAt != closeWindow) return "Raylib's symbol table does not match the loaded library";
            var getContext = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)contextAt);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(bias + (nint)setAt);
            nint window = getContext();
            if (window == 0) return "no current window";
            raylibCallback = setCallback(window, &OnButton);
            Installed = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or EntryPointNotFoundException or DllNotFoundException)
        {
            return e.Message;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == GlfwPress && (uint)button < presses.Length) presses[button]++;
        if (raylibCallback != null) raylibCallback(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Dl_info
    {
        public nint dli_fname;
        public nint dli_fbase;
        public nint dli_sname;
        public nint dli_saddr;
    }

    [DllImport("libc")]
    static extern int dladdr(nint address, Dl_info* info);
}

/// <summary>Function symbols of an ELF64 little-endian file, from its full symbol table (.symtab).</summary>
static class ElfSymbols
{
    public static Dictionary<string, ulong>? Read(string path, params string[] names)
    {
        var data = File.ReadAllBytes(path);
        var span = data.AsSpan();
        // 64-bit, little-endian ELF only.
        if (data.Length < 64 || data[0] != 0x7F || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F' || data[4] != 2 || data[5] != 1) return null;
        ulong shoff = U64(span, 0x28);
        int shentsize = U16(span, 0x3A), shnum = U16(span, 0x3C);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shentsize * shnum) > (ulong)data.Length) return null;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            var sh = span.Slice((int)shoff + i * shentsize, shentsize);
            if (U32(sh, 4) != 2) continue; // SHT_SYMTAB
            ulong off = U64(sh, 0x18), size = U64(sh, 0x20), entsize = U64(sh, 0x38);
            int link = (int)U32(sh, 0x28);
            if (entsize < 24 || off + size > (ulong)data.Length || link >= shnum) return null;
            var strSh = span.Slice((int)shoff + link * shentsize, shentsize);
            ulong strOff = U64(strSh, 0x18), strSize = U64(strSh, 0x20);
            if (strOff + strSize > (ulong)data.Length) return null;
            var strings = span.Slice((int)strOff, (int)strSize);
            for (ulong s = 0; s + entsize <= size; s += entsize)
            {
                var sym = span.Slice((int)(off + s), (int)entsize);
                if ((sym[4] & 0xF) != 2) continue; // STT_FUNC
                uint nameAt = U32(sym, 0);
                ulong value = U64(sym, 8);
                if (value == 0 || nameAt >= strings.Length) continue;
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                var name = Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(name)) found[name] = value;
            }
        }
        return found;
    }

    static ushort U16(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    static uint U32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    static ulong U64(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}

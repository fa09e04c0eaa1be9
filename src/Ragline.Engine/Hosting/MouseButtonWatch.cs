using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Ragline.Engine.Core;
using Raylib_cs;

namespace Ragline.Engine.Hosting;

/// <summary>
/// Sees every mouse button press as it happens, so a click that goes down and up again between two frames (a quick
/// tap on a touchpad, a synthetic click) still counts. Raylib keeps only each button's state per frame, and when
/// both the press and the release arrive within one frame it reports neither. Its window layer (GLFW, built into
/// the raylib library) hands each press to a callback; this puts a callback of ours in front of raylib's own,
/// notes the press and passes it on unchanged.
/// </summary>
/// <remarks>
/// The window layer's functions are not exported by the library, so they are found through the library file's own
/// symbol table (Linux builds, which ship unstripped) and checked against an exported function before anything is
/// called. Where that is not possible the watch is not installed, once logged, and quick clicks are missed as before.
/// The callback is a delegate bound to the watch, which the window's input reader holds for as long as the window
/// is open.
/// </remarks>
internal sealed class MouseButtonWatch
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(nint window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint SetButtonCallback(nint window, nint callback);

    private const int Press = 1;

    // raylib's own export, declared with a plain handle so no unsafe code is needed
    [DllImport(Raylib.NativeLibName, EntryPoint = "GetWindowHandle", CallingConvention = CallingConvention.Cdecl)]
    private static extern nint WindowHandle();

    // kept alive for as long as the window layer may call it
    private readonly ButtonCallback ours;
    private ButtonCallback? raylibs;
    private readonly bool[] pressed = new bool[3];

    private MouseButtonWatch() => ours = OnButton;

    /// <summary>Puts the watch in front of the window's button callback; null (logged) where it cannot.</summary>
    public static MouseButtonWatch? TryInstall()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return Skip("only the Linux build of raylib can be watched");
            nint window = WindowHandle();
            if (window == 0) return Skip("no window handle");
            if (!TryFindLibrary(out string path, out nint loadBase)) return Skip("the raylib library is not mapped");
            var symbols = ReadFunctionSymbols(path, "glfwSetMouseButtonCallback", "IsMouseButtonDown");
            if (!symbols.TryGetValue("glfwSetMouseButtonCallback", out ulong setOffset) || !symbols.TryGetValue("IsMouseButtonDown", out ulong checkOffset))
                return Skip("the library has no symbol table to find the window layer in");
            // the file must be the library loaded: an exported function sits where its symbol says
            if (!NativeLibrary.TryLoad(path, out nint lib) || !NativeLibrary.TryGetExport(lib, "IsMouseButtonDown", out nint exported) || exported != loadBase + (nint)checkOffset)
                return Skip("the library file does not match the loaded library");

            var watch = new MouseButtonWatch();
            var set = Marshal.GetDelegateForFunctionPointer<SetButtonCallback>(loadBase + (nint)setOffset);
            nint previous = set(window, Marshal.GetFunctionPointerForDelegate(watch.ours));
            watch.raylibs = previous == 0 ? null : Marshal.GetDelegateForFunctionPointer<ButtonCallback>(previous);
            return watch;
        }
        // the watch is optional: whatever goes wrong while finding the window layer (an odd library file, a
        // missing entry point, arithmetic on a damaged symbol table), the window opens without it
        catch (Exception e)
        {
            return Skip(e.Message);
        }
    }

    /// <summary>True when <paramref name="button"/> went down since the last call (the note is cleared).</summary>
    public bool TakePressed(int button)
    {
        bool p = pressed[button];
        pressed[button] = false;
        return p;
    }

    private void OnButton(nint window, int button, int action, int mods)
    {
        int index = button switch { 0 => 0, 1 => 1, 2 => 2, _ => -1 };
        if (action == Press && index >= 0) pressed[index] = true;
        raylibs?.Invoke(window, button, action, mods);
    }

    private static MouseButtonWatch? Skip(string why)
    {
        Log.Info("Quick clicks between two frames may be missed: " + why);
        return null;
    }

    /// <summary>The raylib library's file and where it was loaded, from the process's own memory map.</summary>
    private static bool TryFindLibrary(out string path, out nint loadBase)
    {
        path = "";
        loadBase = 0;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !parts[5].EndsWith("/libraylib.so", StringComparison.Ordinal) && !parts[5].Contains("/libraylib.so.", StringComparison.Ordinal)) continue;
            if (Convert.ToUInt64(parts[2], 16) != 0) continue;
            path = parts[5].Trim();
            loadBase = (nint)Convert.ToInt64(parts[0].Split('-')[0], 16);
            return true;
        }
        return false;
    }

    /// <summary>Offsets of the named functions in a 64-bit little-endian ELF file's symbol table.</summary>
    internal static Dictionary<string, ulong> ReadFunctionSymbols(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] f = File.ReadAllBytes(path);
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return found;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(0x28));
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3A));
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3C));
        for (int i = 0; i < shnum; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            if (sh + 64 > f.Length) break;
            const uint SymbolTable = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(sh + 4)) != SymbolTable) continue;
            int symOff = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(sh + 0x18)));
            int symSize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(sh + 0x20)));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(sh + 0x28));
            int strSh = checked((int)shoff + link * shentsize);
            int strOff = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(strSh + 0x18)));
            for (int s = symOff; s + 24 <= symOff + symSize && s + 24 <= f.Length; s += 24)
            {
                const int Function = 2;
                if ((f[s + 4] & 0xF) != Function) continue;
                int nameAt = strOff + (int)BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(s));
                int end = Array.IndexOf(f, (byte)0, nameAt);
                if (end < 0) continue;
                string name = System.Text.Encoding.ASCII.GetString(f, nameAt, end - nameAt);
                if (Array.IndexOf(names, name) >= 0) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(s + 8));
            }
        }
        return found;
    }
}

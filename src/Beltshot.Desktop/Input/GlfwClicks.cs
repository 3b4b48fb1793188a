using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Beltshot.Desktop.Input;

/// <summary>
/// Every edge of the left mouse button, in order, as the window library sees it. Raylib keeps only the button's
/// state at the end of each frame's event poll, so a press and its release within one poll (a touchpad's tap,
/// a quick click) leave the button up as before and the click is lost. This listens where the edges arrive, in
/// GLFW's mouse-button callback (chained before Raylib's own, which still runs), and keeps them until the next
/// frame reads them. Raylib's library does not export GLFW's functions; on Linux its symbol table names them, and
/// the address is taken only when an exported function's address agrees with that table. Where that cannot be
/// done, <see cref="Installed"/> is false and the input falls back to Raylib's button state.
/// </summary>
public static unsafe class GlfwClicks
{
    private const string GlfwSetMouseButtonCallback = "glfwSetMouseButtonCallback";

    // The check of the symbol table against the loaded library: a function Raylib exports.
    private const string ExportedCheck = "InitWindow";

    private static readonly List<bool> edges = [];
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> chained;
    private static IntPtr hookedWindow;

    /// <summary>The edges of the current window's left button are being kept.</summary>
    public static bool Installed => hookedWindow != IntPtr.Zero;

    /// <summary>Starts keeping the edges of the open window's left button; returns whether that could be done.</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux()) return false;
        IntPtr window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return false;
        if (window == hookedWindow) return true;
        IntPtr setCallback = FindInRaylib(GlfwSetMouseButtonCallback);
        if (setCallback == IntPtr.Zero) return false;
        lock (edges) edges.Clear();
        var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setCallback;
        chained = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)set(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton);
        hookedWindow = window;
        return true;
    }

    /// <summary>The window closed: its edges are no longer kept (a window opened later installs again).</summary>
    public static void Forget()
    {
        hookedWindow = IntPtr.Zero;
        chained = null;
        lock (edges) edges.Clear();
    }

    /// <summary>Moves the left button's edges since the last call, oldest first (true: pressed), into <paramref name="into"/>.</summary>
    public static void TakeEdges(List<bool> into)
    {
        lock (edges)
        {
            into.AddRange(edges);
            edges.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // GLFW_MOUSE_BUTTON_LEFT is 0; GLFW_PRESS 1 and GLFW_RELEASE 0.
        if (window == hookedWindow && button == 0 && action is 0 or 1)
            lock (edges) edges.Add(action == 1);
        if (chained != null) chained(window, button, action, mods);
    }

    /// <summary>The address of a function in the loaded Raylib library by its symbol-table name, or zero.</summary>
    private static IntPtr FindInRaylib(string name)
    {
        try
        {
            if (LoadedLibrary("libraylib.so") is not { } library) return IntPtr.Zero;
            Dictionary<string, ulong> symbols = ElfFunctions(File.ReadAllBytes(library.Path), [name, ExportedCheck]);
            if (!symbols.TryGetValue(name, out ulong value) || !symbols.TryGetValue(ExportedCheck, out ulong check)) return IntPtr.Zero;
            IntPtr handle = NativeLibrary.Load(library.Path);
            if (!NativeLibrary.TryGetExport(handle, ExportedCheck, out IntPtr exported) || (ulong)exported != library.Base + check) return IntPtr.Zero;
            return (IntPtr)(long)(library.Base + value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException or ArgumentException or IndexOutOfRangeException)
        {
            return IntPtr.Zero;
        }
    }

    /// <summary>The file and load address (the mapping of its first bytes) of a loaded library, from /proc/self/maps.</summary>
    private static (string Path, ulong Base)? LoadedLibrary(string fileName)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            string[] fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6 || Path.GetFileName(fields[5].Trim()) != fileName || fields[2].Trim('0').Length != 0) continue;
            return (fields[5].Trim(), Convert.ToUInt64(fields[0][..fields[0].IndexOf('-')], 16));
        }
        return null;
    }

    /// <summary>The values of the named functions in an ELF64 little-endian file's symbol table (.symtab).</summary>
    internal static Dictionary<string, ulong> ElfFunctions(byte[] elf, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        ReadOnlySpan<byte> file = elf;
        // "\x7fELF", 64-bit, little-endian.
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1) return found;
        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        for (int s = 0; s < sectionCount; s++)
        {
            ReadOnlySpan<byte> section = file.Slice(checked((int)sectionTable + s * sectionSize), sectionSize);
            // SHT_SYMTAB.
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != 2) continue;
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            ReadOnlySpan<byte> strings = SectionData(file, file.Slice(checked((int)sectionTable + link * sectionSize), sectionSize));
            ReadOnlySpan<byte> table = SectionData(file, section);
            int entry = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
            for (int at = 0; entry > 0 && at + entry <= table.Length; at += entry)
            {
                ReadOnlySpan<byte> symbol = table.Slice(at, entry);
                // STT_FUNC in the low half of st_info.
                if ((symbol[4] & 0xF) != 2) continue;
                ReadOnlySpan<byte> rest = strings[(int)BinaryPrimitives.ReadUInt32LittleEndian(symbol)..];
                int end = rest.IndexOf((byte)0);
                string symbolName = System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (names.Contains(symbolName)) found[symbolName] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> SectionData(ReadOnlySpan<byte> file, ReadOnlySpan<byte> section) =>
        file.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..])));
}

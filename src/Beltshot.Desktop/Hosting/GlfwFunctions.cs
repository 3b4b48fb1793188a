using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// GLFW's own functions inside Raylib's library, for what Raylib does not pass on (every mouse-button edge, a
/// monitor's work area). The library does not export them; on Linux its symbol table (the ELF .symtab) names them,
/// and an address is trusted only when a function Raylib does export sits where the same table puts it.
/// Elsewhere, or when the table is missing, there are none.
/// </summary>
public static class GlfwFunctions
{
    // The check of the symbol table against the loaded library: a function Raylib exports.
    private const string ExportedCheck = "InitWindow";

    private static readonly object gate = new();
    private static readonly Dictionary<string, IntPtr> found = new(StringComparer.Ordinal);

    /// <summary>The address of a GLFW function in the loaded Raylib library, or zero.</summary>
    public static IntPtr Find(string name)
    {
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero;
        lock (gate)
        {
            if (found.TryGetValue(name, out IntPtr known)) return known;
            IntPtr address = Look(name);
            found[name] = address;
            return address;
        }
    }

    private static IntPtr Look(string name)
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException
                                       or ArgumentException or IndexOutOfRangeException or OverflowException or FormatException)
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

using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tapfield.Platform.Hosts.Window;

/// <summary>
/// Addresses of functions inside a loaded ELF shared library, its private ones included, read from
/// the file's symbol table (which an unstripped library keeps) and placed where the library is
/// mapped in this process (from /proc/self/maps).
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2; // SHT_SYMTAB
    private const uint Loadable = 1;    // PT_LOAD

    /// <summary>
    /// The addresses of <paramref name="names"/> in the mapped library whose file name is
    /// <paramref name="fileName"/>; null, with the reason, when it is not mapped, not a 64-bit
    /// little-endian ELF file, has no symbol table, lacks one of the names, or places the exported
    /// <paramref name="check"/> elsewhere than the system's loader does.
    /// </summary>
    public static Dictionary<string, nint>? Find(string fileName, IReadOnlyCollection<string> names, string check, out string why)
    {
        if (MappedAt(fileName) is not { } mapping)
        {
            why = $"{fileName} is not mapped in this process";
            return null;
        }
        try
        {
            using var file = File.OpenHandle(mapping.Path);
            if (Read(file, mapping.Path, [.. names, check], out why) is not { } found) return null;
            var result = new Dictionary<string, nint>(found.Symbols.Count);
            foreach (var (name, value) in found.Symbols) result[name] = (nint)(mapping.Start - found.FirstLoadAddress + value);
            // The loader's own answer for an exported name proves the file read is the one mapped, and where.
            if (!NativeLibrary.TryLoad(mapping.Path, out nint handle))
            {
                why = $"{mapping.Path} cannot be opened by the loader";
                return null;
            }
            try
            {
                if (!NativeLibrary.TryGetExport(handle, check, out nint exported) || exported != result[check])
                {
                    why = $"{mapping.Path}'s symbol table does not match the library loaded";
                    return null;
                }
            }
            finally { NativeLibrary.Free(handle); }
            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            why = $"{mapping.Path}: {e.Message}";
            return null;
        }
    }

    private sealed record Found(ulong FirstLoadAddress, Dictionary<string, ulong> Symbols);

    private static Found? Read(SafeFileHandle file, string path, IReadOnlyCollection<string> names, out string why)
    {
        var header = Bytes(file, 0, 64);
        if (header.Length < 64 || header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F'
            || header[4] != 2 || header[5] != 1)
        {
            why = $"{path} is not a 64-bit little-endian ELF file";
            return null;
        }
        ulong programAt = U64(header, 0x20), sectionsAt = U64(header, 0x28);
        int programSize = U16(header, 0x36), programCount = U16(header, 0x38);
        int sectionSize = U16(header, 0x3A), sectionCount = U16(header, 0x3C);

        // The library's addresses count from its first loadable segment, mapped where the file starts.
        ulong firstLoad = 0;
        var programs = Bytes(file, programAt, programSize * programCount);
        for (int i = 0; i < programCount; i++)
        {
            var p = programs.AsSpan(i * programSize, programSize);
            if (U32(p, 0) == Loadable && U64(p, 0x08) == 0)
            {
                firstLoad = U64(p, 0x10) & ~0xFFFUL;
                break;
            }
        }

        var sections = Bytes(file, sectionsAt, sectionSize * sectionCount);
        for (int i = 0; i < sectionCount; i++)
        {
            var s = sections.AsSpan(i * sectionSize, sectionSize);
            if (U32(s, 4) != SymbolTable) continue;
            var symbols = Bytes(file, U64(s, 0x18), checked((int)U64(s, 0x20)));
            int entry = checked((int)U64(s, 0x38));
            var strings = sections.AsSpan((int)U32(s, 0x28) * sectionSize, sectionSize);
            var text = Bytes(file, U64(strings, 0x18), checked((int)U64(strings, 0x20)));
            var wanted = names.ToDictionary(static n => n, static _ => 0UL);
            var seen = new Dictionary<string, ulong>();
            for (int at = 0; at + entry <= symbols.Length && seen.Count < wanted.Count; at += entry)
            {
                var sym = symbols.AsSpan(at, entry);
                ulong value = U64(sym, 8);
                if (value == 0) continue;
                string name = NameAt(text, (int)U32(sym, 0));
                if (wanted.ContainsKey(name)) seen.TryAdd(name, value);
            }
            if (seen.Count < wanted.Count)
            {
                why = $"{path} has no symbol {wanted.Keys.First(k => !seen.ContainsKey(k))}";
                return null;
            }
            why = "";
            return new Found(firstLoad, seen);
        }
        why = $"{path} has no symbol table (stripped)";
        return null;
    }

    /// <summary>Where the file's start is mapped, from /proc/self/maps.</summary>
    private static (string Path, ulong Start)? MappedAt(string fileName)
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || Path.GetFileName(parts[5]) != fileName) continue;
            if (Convert.ToUInt64(parts[2], 16) != 0) continue;
            return (parts[5], Convert.ToUInt64(parts[0][..parts[0].IndexOf('-', StringComparison.Ordinal)], 16));
        }
        return null;
    }

    private static byte[] Bytes(SafeFileHandle file, ulong offset, int count)
    {
        var buffer = new byte[count];
        int got = 0;
        while (got < count)
        {
            int n = RandomAccess.Read(file, buffer.AsSpan(got), (long)offset + got);
            if (n == 0) throw new IOException("the file ends early");
            got += n;
        }
        return buffer;
    }

    private static string NameAt(byte[] text, int at)
    {
        if ((uint)at >= (uint)text.Length) return "";
        int end = Array.IndexOf(text, (byte)0, at);
        return Encoding.ASCII.GetString(text, at, (end < 0 ? text.Length : end) - at);
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);

    private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}

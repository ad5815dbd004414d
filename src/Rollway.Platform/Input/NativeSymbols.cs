using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rollway.Platform.Input;

/// <summary>
/// Finds functions that the bundled Linux raylib library contains but does not export (its windowing layer is
/// linked in statically), by reading the library's ELF symbol table. The result is trusted only when the same
/// reading puts an exported function exactly where the dynamic loader put it.
/// </summary>
public static class NativeSymbols
{
    private const string Anchor = "GetWindowHandle";

    /// <summary>The address of a function inside the loaded raylib, or zero with the reason it cannot be found.</summary>
    public static nint Find(string name, out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux())
        {
            reason = "only the Linux library carries a symbol table";
            return 0;
        }

        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var handle) || !NativeLibrary.TryGetExport(handle, Anchor, out var anchorAddress))
            {
                reason = "raylib is not loaded";
                return 0;
            }

            var (path, loadBase) = Mapping(anchorAddress);
            if (path == null)
            {
                reason = "the library's mapping was not found";
                return 0;
            }

            var symbols = ReadSymbols(File.ReadAllBytes(path), [Anchor, name]);
            if (!symbols.TryGetValue(Anchor, out var anchorValue) || loadBase + (nint)anchorValue != anchorAddress)
            {
                reason = "the symbol table does not match the loaded library";
                return 0;
            }

            if (!symbols.TryGetValue(name, out var value) || value == 0)
            {
                reason = $"{name} is not in the library";
                return 0;
            }

            return loadBase + (nint)value;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or DllNotFoundException or OverflowException)
        {
            reason = e.Message;
            return 0;
        }
    }

    // The file mapped at an address, and where its first page is mapped (the load base of a shared library).
    private static (string? Path, nint Base) Mapping(nint address)
    {
        string? path = null;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6)
            {
                continue;
            }

            var range = parts[0].Split('-');
            ulong lo = Convert.ToUInt64(range[0], 16), hi = Convert.ToUInt64(range[1], 16);
            if ((ulong)address >= lo && (ulong)address < hi)
            {
                path = parts[5].Trim();
                break;
            }
        }

        if (path == null)
        {
            return (null, 0);
        }

        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 6 && parts[5].Trim() == path && Convert.ToUInt64(parts[2], 16) == 0)
            {
                return (path, (nint)Convert.ToUInt64(parts[0].Split('-')[0], 16));
            }
        }

        return (null, 0);
    }

    /// <summary>Values of the named symbols in an ELF file's full symbol table.</summary>
    public static Dictionary<string, ulong> ReadSymbols(byte[] elf, IReadOnlyCollection<string> names)
    {
        var f = elf.AsSpan();
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
        {
            throw new InvalidDataException("Not a 64-bit little-endian ELF file.");
        }

        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        var found = new Dictionary<string, ulong>();
        for (int i = 0; i < shnum; i++)
        {
            var sh = f.Slice(checked((int)(shoff + i * shentsize)), shentsize);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]);
            if (type != 2)
            {
                continue; // SHT_SYMTAB only: the full table, locals included
            }

            long off = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            var strSh = f.Slice(checked((int)(shoff + link * shentsize)), shentsize);
            long strOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            for (long s = 0; s + entsize <= size; s += entsize)
            {
                var sym = f.Slice(checked((int)(off + s)), (int)entsize);
                int nameOff = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                int start = checked((int)(strOff + nameOff));
                int end = f[start..].IndexOf((byte)0);
                if (end <= 0)
                {
                    continue;
                }

                var symName = System.Text.Encoding.ASCII.GetString(f.Slice(start, end));
                if (names.Contains(symName))
                {
                    found[symName] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                }
            }
        }

        return found;
    }
}

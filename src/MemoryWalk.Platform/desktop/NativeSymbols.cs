using System.Globalization;
using System.Runtime.InteropServices;
using ELFSharp.ELF;
using ELFSharp.ELF.Sections;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// Addresses of functions that a loaded Linux library holds but does not export, read from the
/// library file's symbol table and placed by one exported function whose address the loader gives.
/// </summary>
internal static class NativeSymbols
{
    /// <summary>
    /// Where each of <paramref name="names"/> lies in this process, found beside
    /// <paramref name="exported"/> in the same library; null where the library is not an ELF file
    /// with a symbol table holding them all (another system, a stripped build).
    /// </summary>
    public static nint[]? Find(nint library, string exported, params string[] names)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryGetExport(library, exported, out var anchor)) return null;
        if (FileMapping(anchor) is not { } path || !ELFReader.TryLoad(path, out var elf)) return null;
        using (elf)
        {
            if (elf.Class != Class.Bit64 || !elf.TryGetSection(".symtab", out var section) || section is not ISymbolTable table) return null;
            var values = new Dictionary<string, ulong>();
            foreach (var entry in table.Entries)
            {
                if (entry is SymbolEntry<ulong> { Type: SymbolType.Function } symbol && (symbol.Name == exported || names.Contains(symbol.Name)))
                {
                    values.TryAdd(symbol.Name, symbol.Value);
                    if (values.Count == names.Length + 1) break;
                }
            }
            if (!values.TryGetValue(exported, out var anchorValue)) return null;
            var found = new nint[names.Length];
            for (var i = 0; i < names.Length; i++)
            {
                if (!values.TryGetValue(names[i], out var value)) return null;
                found[i] = anchor + (nint)(long)(value - anchorValue);
            }
            return found;
        }
    }

    /// <summary>The file mapped at an address of this process, from /proc/self/maps.</summary>
    private static string? FileMapping(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6) continue;
            var range = fields[0].Split('-');
            var start = ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var end = ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if ((ulong)address >= start && (ulong)address < end) return fields[5].Trim();
        }
        return null;
    }
}

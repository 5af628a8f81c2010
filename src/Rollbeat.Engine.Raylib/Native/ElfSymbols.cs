using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Rollbeat.Engine.Raylib.Native;

/// <summary>
/// Finds functions that a loaded native library holds but does not export: GLFW is linked into the
/// raylib library as local symbols, so its entry points are read from the file's full symbol table
/// and placed by the library's load address. Linux (64-bit ELF, little-endian) only.
/// </summary>
internal static class ElfSymbols
{
    private const uint SectionSymbols = 2;
    private const int SymbolSize = 24;
    private const byte KindFunction = 2;

    /// <summary>
    /// The address of each of <paramref name="names"/> in the library that holds the exported
    /// <paramref name="anchor"/> (found at <paramref name="anchorAddress"/>), or null when the file
    /// cannot be read, lacks a symbol, or does not match what is loaded (checked with <paramref name="check"/>).
    /// </summary>
    public static IReadOnlyDictionary<string, nint>? Locate(
        nint anchorAddress, string anchor, (string Name, nint Address) check, IReadOnlyCollection<string> names)
    {
        if (!OperatingSystem.IsLinux() || !BitConverter.IsLittleEndian || anchorAddress == 0)
        {
            return null;
        }

        var path = MappedFile(anchorAddress);
        if (path == null)
        {
            return null;
        }

        var wanted = new HashSet<string>(names, StringComparer.Ordinal) { anchor, check.Name };
        var values = ReadFunctions(path, wanted);
        if (values == null || !values.TryGetValue(anchor, out var anchorValue) || !values.TryGetValue(check.Name, out var checkValue))
        {
            return null;
        }

        // The load bias: where the file's addresses start in this process.
        var bias = anchorAddress - (nint)anchorValue;
        if (bias + (nint)checkValue != check.Address)
        {
            return null;
        }

        var found = new Dictionary<string, nint>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (!values.TryGetValue(name, out var v))
            {
                return null;
            }

            found[name] = bias + (nint)v;
        }

        return found;
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from its memory map.</summary>
    private static string? MappedFile(nint address)
    {
        try
        {
            var at = (ulong)address;
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // start-end perms offset dev inode path
                var dash = line.IndexOf('-', StringComparison.Ordinal);
                var space = line.IndexOf(' ', StringComparison.Ordinal);
                var slash = line.IndexOf('/', StringComparison.Ordinal);
                if (dash <= 0 || space <= dash || slash < 0
                    || !ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                    || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
                {
                    continue;
                }

                if (at >= start && at < end)
                {
                    return line[slash..];
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return null;
    }

    private static Dictionary<string, ulong>? ReadFunctions(string path, HashSet<string> wanted)
    {
        try
        {
            using var file = File.OpenRead(path);
            Span<byte> header = stackalloc byte[64];
            file.ReadExactly(header);
            if (header[0] != 0x7f || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F' || header[4] != 2 || header[5] != 1)
            {
                return null;
            }

            var sectionsAt = BinaryPrimitives.ReadInt64LittleEndian(header[0x28..]);
            var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3a..]);
            var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3c..]);
            if (sectionSize < 64 || sectionCount == 0 || sectionsAt <= 0 || sectionsAt + ((long)sectionSize * sectionCount) > file.Length)
            {
                return null;
            }

            var sections = Read(file, sectionsAt, sectionSize * sectionCount);
            for (var i = 0; i < sectionCount; i++)
            {
                var s = sections.AsSpan(i * sectionSize, sectionSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SectionSymbols)
                {
                    continue;
                }

                var link = BinaryPrimitives.ReadUInt32LittleEndian(s[0x28..]);
                if (link >= sectionCount)
                {
                    return null;
                }

                var names = sections.AsSpan((int)link * sectionSize, sectionSize);
                var symbols = Read(file, BinaryPrimitives.ReadInt64LittleEndian(s[0x18..]), BinaryPrimitives.ReadInt64LittleEndian(s[0x20..]));
                var text = Read(file, BinaryPrimitives.ReadInt64LittleEndian(names[0x18..]), BinaryPrimitives.ReadInt64LittleEndian(names[0x20..]));
                return Match(symbols, text, wanted);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        catch (ArgumentException)
        {
        }

        return null;
    }

    private static Dictionary<string, ulong> Match(byte[] symbols, byte[] text, HashSet<string> wanted)
    {
        // Names compared as bytes: the table holds thousands of symbols and only a few are wanted.
        var keys = wanted.Select(w => (Name: w, Bytes: Encoding.ASCII.GetBytes(w))).ToArray();
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var sym = symbols.AsSpan(at, SymbolSize);
            var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
            if ((sym[4] & 0xf) != KindFunction || value == 0 || nameAt <= 0 || nameAt >= text.Length)
            {
                continue;
            }

            var rest = text.AsSpan(nameAt);
            var end = rest.IndexOf((byte)0);
            var name = end < 0 ? rest : rest[..end];
            foreach (var (key, bytes) in keys)
            {
                if (name.SequenceEqual(bytes))
                {
                    found[key] = value;
                }
            }
        }

        return found;
    }

    private static byte[] Read(FileStream file, long offset, long length)
    {
        if (offset < 0 || length < 0 || length > 64L << 20 || offset + length > file.Length)
        {
            throw new ArgumentException("a section lies outside the file");
        }

        var bytes = new byte[length];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}

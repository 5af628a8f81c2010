/*
 * Makes damaged variants of a valid ZIP file for the pack tests by overwriting bytes in a copy.
 * Find locates the records that carry an entry's name, and the callers write at fixed offsets from
 * each record's start. The input array is never changed, so one good archive can serve many cases.
 */
using System.Buffers.Binary;
using System.Text;

namespace Rollbeat.Engine.Tests.Services.Packs;

/// <summary>Forges fields of one entry in a ZIP file, in both its local header and its directory record.</summary>
internal static class ZipPatch
{
    private const uint LocalSignature = 0x04034b50;
    private const uint CentralSignature = 0x02014b50;

    /// <summary>
    /// The checksum lies 14 bytes into the local header and 16 into the directory record; the
    /// uncompressed size below lies at 22 and 24.
    /// </summary>
    public static byte[] SetCrc(byte[] zip, string entry, uint crc) => Patch(zip, entry, 14, 16, crc);

    public static byte[] SetUncompressedSize(byte[] zip, string entry, uint size) => Patch(zip, entry, 22, 24, size);

    /// <summary>Flips one byte of an entry's stored data.</summary>
    public static byte[] CorruptData(byte[] zip, string entry)
    {
        var copy = (byte[])zip.Clone();
        foreach (var at in Find(copy, LocalSignature, 26, 30, entry))
        {
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(copy.AsSpan(at + 26));
            var extraLength = BinaryPrimitives.ReadUInt16LittleEndian(copy.AsSpan(at + 28));
            // The data follows the 30-byte fixed header, the name and the extra field: for
            // "song_4.ogg" with no extra field that is at + 40. XOR with a nonzero value is sure
            // to change the byte, while the recorded checksum stays as it was.
            copy[at + 30 + nameLength + extraLength] ^= 0x55;
        }

        return copy;
    }

    private static byte[] Patch(byte[] zip, string entry, int localOffset, int centralOffset, uint value)
    {
        var copy = (byte[])zip.Clone();
        var hits = 0;
        foreach (var at in Find(copy, LocalSignature, 26, 30, entry))
        {
            BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(at + localOffset), value);
            hits++;
        }

        foreach (var at in Find(copy, CentralSignature, 28, 46, entry))
        {
            BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(at + centralOffset), value);
            hits++;
        }

        // Exactly one local header and one directory record must match. A mistyped or repeated
        // name throws here instead of giving a half-forged archive.
        if (hits != 2)
        {
            throw new InvalidOperationException($"entry {entry} found {hits} times");
        }

        return copy;
    }

    private static IEnumerable<int> Find(byte[] zip, uint signature, int nameLengthOffset, int nameOffset, string entry)
    {
        var name = Encoding.UTF8.GetBytes(entry);
        var found = new List<int>();
        // Searches byte by byte, and the name check weeds out chance signatures. The bound keeps
        // reads of the fixed fields inside the array; the name's own end is tested before it is
        // sliced.
        for (var at = 0; at + nameOffset <= zip.Length; at++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(at)) != signature)
            {
                continue;
            }

            var length = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(at + nameLengthOffset));
            if (length == name.Length && at + nameOffset + length <= zip.Length && zip.AsSpan(at + nameOffset, length).SequenceEqual(name))
            {
                found.Add(at);
            }
        }

        return found;
    }
}

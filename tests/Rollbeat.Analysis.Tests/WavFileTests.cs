/*
 * Runs one table of hand-built WAV files through both AudioDecoder.Decode and AudioFiles.Open, and
 * compares the outcome with what the table expects of each. The small builders nest: Samples makes
 * the raw values, Fmt and Data wrap bodies by way of Chunk, and Riff or Rf64 hands the chunks to
 * Form, which adds the file header. Malformed files come from the same builders, through a false
 * size, a changed order or a slice of the finished bytes.
 */
using System.Buffers.Binary;
using System.Text;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Diagnostics;

namespace Rollbeat.Analysis.Tests;

/// <summary>
/// The two readers of WAV files over one table of well-formed and malformed files: the engine's
/// (16-bit PCM effects and music, whole in memory) and the analysis' (players' songs of every
/// common width, streamed). Each either reads the file's three samples 0, 0.5 and -1, or refuses it
/// in its own words.
/// </summary>
public sealed class WavFileTests
{
    /// <summary>
    /// These two words mark success in the table's last two columns. Any other text there is a
    /// piece of the message the refusal must contain.
    /// </summary>
    private const string Reads = "reads";
    private const string ReadsCut = "reads, cut";

    /// <summary>
    /// These values survive each width without rounding, so the tests can compare them exactly. -1
    /// is the lowest value of the integer formats, whereas +1 would not fit in them.
    /// </summary>
    private static readonly float[] Expected = [0f, 0.5f, -1f];

    /// <summary>
    /// The columns are the name of the case, the bytes of the file, what the engine's reader does
    /// and what the analysis' reader does.
    /// </summary>
    public static TheoryData<string, byte[], string, string> Files => new()
    {
        { "16-bit PCM past an odd-sized chunk and its pad", Riff(Fmt(1, 16), Chunk("LIST", [1, 2, 3]), Data(16)), Reads, Reads },
        { "a data chunk of odd size, unpadded at the end", Riff(Fmt(1, 16), Chunk("data", [.. Samples(16), 9])), Reads, Reads },
        { "a data chunk that claims more than the file holds", Riff(Fmt(1, 16), Chunk("data", Samples(16), claimed: 1_000_000)), Reads, ReadsCut },
        { "8-bit PCM", Riff(Fmt(1, 8), Data(8)), "8-bit", Reads },
        { "24-bit PCM", Riff(Fmt(1, 24), Data(24)), "24-bit", Reads },
        { "32-bit PCM", Riff(Fmt(1, 32), Data(32)), "32-bit", Reads },
        { "32-bit float", Riff(Fmt(3, 32), Data(32, isFloat: true)), "format 3 is not PCM", Reads },
        { "64-bit float", Riff(Fmt(3, 64), Data(64, isFloat: true)), "format 3 is not PCM", Reads },
        { "extensible 16-bit PCM", Riff(Fmt(0xFFFE, 16, sub: 1), Data(16)), Reads, Reads },
        { "extensible 32-bit float", Riff(Fmt(0xFFFE, 32, sub: 3), Data(32, isFloat: true)), "format 3 is not PCM", Reads },
        { "extensible of another encoding", Riff(Fmt(0xFFFE, 16, sub: 2), Data(16)), "format 2 is not PCM", "format 2, 16 bits" },
        { "extensible without its sub-format", Riff(Fmt(0xFFFE, 16, size: 18), Data(16)), "format 65534 is not PCM", "format 65534" },
        { "RF64 with its sizes in ds64", Rf64(), "neither Ogg Vorbis nor WAV", Reads },
        { "RF64 cut inside ds64", Rf64()[..24], "neither Ogg Vorbis nor WAV", "RF64 size block is cut short" },
        { "cut inside the header", Riff(Fmt(1, 16), Data(16))[..10], "neither Ogg Vorbis nor WAV", "not Ogg Vorbis, MP3 or WAV" },
        { "the header alone", Riff(), "no format chunk", "holds no audio data" },
        { "cut inside the format chunk", Riff(Fmt(1, 16), Data(16))[..30], "format chunk is too short", "format block is cut short" },
        { "a format chunk of 12 bytes", Riff(Chunk("fmt ", new byte[12]), Data(16)), "format chunk is too short", "format block is malformed" },
        { "a format chunk of 2000 bytes", Riff(Fmt(1, 16, size: 2000), Data(16)), "format chunk is too long", "format block is malformed" },
        { "data before its format", Riff(Data(16), Fmt(1, 16)), "before its format", "before its format" },
        { "a chunk that runs past the end before the data", Riff(Fmt(1, 16), Chunk("junk", [1, 2], claimed: 1_000_000), Data(16)), "has no data", "holds no audio data" },
        { "no channels", Riff(Fmt(1, 16, channels: 0), Data(16)), "not playable", "no channels" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void EachReaderReadsOrRefusesAWavFileInItsOwnWords(string what, byte[] file, string engine, string analysis)
    {
        var log = new EngineLog();
        // The engine's reader reports a refusal by returning null and logging, where the analysis'
        // reader throws. That is why the two halves of this test differ.
        var clip = AudioDecoder.Decode(what, file, log);
        if (engine == Reads)
        {
            Assert.True(clip != null, string.Join('\n', log.Entries.Select(e => e.Message)));
            Assert.Equal(Expected, clip.Samples!);
        }
        else
        {
            Assert.Null(clip);
            // Single also requires that a refusal logs exactly one entry.
            Assert.Contains(engine, Assert.Single(log.Entries).Message, StringComparison.Ordinal);
        }

        if (analysis is Reads or ReadsCut)
        {
            using var source = AudioFiles.Open(new MemoryStream(file));
            // The buffer has room for 16 samples, so a result of 3 shows that reading stops at the
            // end of the data and takes in no pad or stray byte.
            var samples = new float[16];
            // This holds even for the chunk that claims 1,000,000 bytes: the count follows the 6
            // bytes that are there, and the shortfall shows in Damage.
            Assert.Equal(3, source.DeclaredFrames);
            Assert.Equal(3, source.Read(samples));
            Assert.Equal(Expected, samples[..3]);
            Assert.Equal(analysis == ReadsCut ? "the WAV file ends before its declared end" : null, source.Damage);
        }
        else
        {
            // Dispose closes the source should Open succeed against expectation. The test then
            // fails because nothing was thrown.
            var e = Assert.Throws<SongRefusedException>(() => AudioFiles.Open(new MemoryStream(file)).Dispose());
            Assert.Contains(analysis, e.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>The samples 0, 0.5 and -1 at <paramref name="bits"/> bits, integer or float.</summary>
    private static byte[] Samples(int bits, bool isFloat = false)
    {
        var width = bits / 8;
        var raw = new byte[3 * width];
        for (var i = 0; i < 3; i++)
        {
            var at = raw.AsSpan(i * width);
            var v = Expected[i];
            switch (width, isFloat)
            {
                // 8-bit WAV samples are unsigned with silence at 128, so 0, 0.5 and -1 become 128,
                // 192 and 0.
                case (1, _): at[0] = (byte)(128 + (v * 128)); break;
                // 0.5 becomes 16384 and -1 becomes -32768, the lowest value a short holds.
                case (2, _): BinaryPrimitives.WriteInt16LittleEndian(at, (short)Math.Max(short.MinValue, v * 32768)); break;
                // A 24-bit value is written by hand, low byte first: 0.5 is 0x400000, stored as 00
                // 00 40, and -1 is stored as 00 00 80.
                case (3, _): var s24 = (int)(v * 8388608); (at[0], at[1], at[2]) = ((byte)s24, (byte)(s24 >> 8), (byte)(s24 >> 16)); break;
                case (4, false): BinaryPrimitives.WriteInt32LittleEndian(at, (int)Math.Max(int.MinValue, v * 2147483648.0)); break;
                case (4, true): BinaryPrimitives.WriteSingleLittleEndian(at, v); break;
                // Of the widths in the table, only 64-bit float comes here.
                default: BinaryPrimitives.WriteDoubleLittleEndian(at, v); break;
            }
        }

        return raw;
    }

    private static byte[] Data(int bits, bool isFloat = false) => Chunk("data", Samples(bits, isFloat));

    /// <summary>A mono 8 kHz "fmt " chunk; with <paramref name="sub"/>, the extensible header's 40 bytes.</summary>
    private static byte[] Fmt(int tag, int bits, int channels = 1, int? sub = null, int? size = null)
    {
        // A given size overrides the usual 16 or 40 bytes. It must be at least 16, or 40 with a
        // sub-format, or the writes below throw; the 12-byte case therefore calls Chunk directly.
        // Bytes beyond the known fields stay zero.
        var body = new byte[size ?? (sub == null ? 16 : 40)];
        BinaryPrimitives.WriteUInt16LittleEndian(body, (ushort)tag);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(4), 8000);
        // Bytes per second, then bytes per frame: mono at 16 bits gives 16000 and 2. With no
        // channels both are 0.
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(8), 8000 * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(14), (ushort)bits);
        if (sub is { } format)
        {
            // 22 is the number of bytes that follow this field: 2 for the valid bits, 4 for the
            // channel mask, which stays zero, and 16 for the sub-format. 18 + 22 makes the 40
            // bytes.
            BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(18), (ushort)bits);
            // The sub-format's GUID begins with the plain format number, 1 for PCM or 3 for float,
            // which is what a reader has to take in place of 0xFFFE.
            BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(24), (ushort)format);
            // The rest of the sub-format's GUID, the same for every plain format.
            ((ReadOnlySpan<byte>)[0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71]).CopyTo(body.AsSpan(26));
        }

        return Chunk("fmt ", body);
    }

    /// <summary>A chunk with its size (or the <paramref name="claimed"/> one) and, when odd, its pad byte.</summary>
    private static byte[] Chunk(string id, byte[] body, uint? claimed = null)
    {
        // A body of 3 bytes takes 8 + 3 + 1 = 12, so that the next chunk starts at an even offset.
        var chunk = new byte[8 + body.Length + (body.Length & 1)];
        Encoding.ASCII.GetBytes(id).CopyTo(chunk, 0);
        // The size leaves out the pad byte. A claimed size changes this field alone, never the
        // bytes that follow.
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4), claimed ?? (uint)body.Length);
        body.CopyTo(chunk, 8);
        // An odd data chunk loses its pad, which gives the table its file that ends on an odd
        // byte. Such a chunk has to come last, or the next would start at an odd offset.
        return id == "data" && (body.Length & 1) == 1 ? chunk[..^1] : chunk;
    }

    private static byte[] Riff(params byte[][] chunks) => Form("RIFF", chunks);

    /// <summary>An RF64 file whose data chunk leaves its size to the ds64 chunk.</summary>
    private static byte[] Rf64()
    {
        // The ds64 body holds the RIFF size at 0, the data size at 8, the sample count at 16 and a
        // table length at 24. Only the data size is filled in: 3 samples of 2 bytes make 6. A file
        // cut to 24 bytes keeps just 4 bytes of this body.
        var ds64 = new byte[28];
        BinaryPrimitives.WriteInt64LittleEndian(ds64.AsSpan(8), 6);
        // A data size of 0xFFFFFFFF tells the reader to take the real one from ds64, which has to
        // come before the data.
        return Form("RF64", [Chunk("ds64", ds64), Fmt(1, 16), Chunk("data", Samples(16), claimed: uint.MaxValue)]);
    }

    private static byte[] Form(string form, byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var file = new byte[12 + body.Length];
        Encoding.ASCII.GetBytes(form).CopyTo(file, 0);
        // The size counts "WAVE" and the chunks but not the 8 bytes before them, so a header alone
        // says 4. Slicing the file afterwards leaves this number as it was.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(4 + body.Length));
        "WAVE"u8.CopyTo(file.AsSpan(8));
        body.CopyTo(file, 12);
        return file;
    }
}

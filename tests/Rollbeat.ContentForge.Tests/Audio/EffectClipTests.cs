/*
 * Holds the committed WAV clips to one format, a length and level range and a quiet end, and the
 * folder to exactly the names listed here. The clip test parses the RIFF chunks itself, gathers
 * the format fields and sample data in one pass, then judges them.
 */
using System.Buffers.Binary;

namespace Rollbeat.ContentForge.Tests.Audio;

/// <summary>The committed effect clips: one short, clean WAV for every effect operation of the sound-effect player.</summary>
public sealed class EffectClipTests
{
    /// <summary>The thirteen effect operations the sound-effect player plays.</summary>
    private static readonly string[] Names =
    [
        "ClipClick", "ClipPlay", "ClipEndGame", "ClipUnlockSong", "ClipDiamondFail", "ClipDiamondTrue", "ClipUnlockBall",
        "ClipClickBall", "ClipStarLine", "ClipCount", "ClipDie", "ClipGetGold", "ClipWin",
    ];

    public static TheoryData<string> ClipNames => [.. Names];

    private static string SoundsDir => Path.Combine(RepoPaths.Root, "src", "Rollbeat.Game", "resources", "Sounds");

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void ClipIsAShortAudibleSixteenBitWavThatEndsQuietly(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(SoundsDir, name + ".wav"));
        var span = bytes.AsSpan();
        Assert.True("RIFF"u8.SequenceEqual(span[..4]) && "WAVE"u8.SequenceEqual(span[8..12]), "not a RIFF WAVE file");

        // Walk the chunks rather than trusting a fixed header size.
        int channels = 0, rate = 0, bits = 0, format = 0;
        ReadOnlySpan<byte> data = default;
        // Goes on only while a full 8-byte chunk header is left to read.
        for (var at = 12; at + 8 <= bytes.Length;)
        {
            var id = span.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
            // Cut to the bytes that are there, so a size larger than the file does not break the
            // slice.
            var body = span.Slice(at + 8, Math.Min(size, bytes.Length - at - 8));
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = body;
            }

            // RIFF pads chunks to an even length: a body of 5 bytes takes 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }

        // Format 1 is plain PCM. The fields start at 0, so a file without a format chunk fails
        // here, before channels is used as a divisor.
        Assert.Equal(1, format);
        Assert.Equal(16, bits);
        Assert.Equal(44100, rate);
        Assert.InRange(channels, 1, 2);
        var frames = data.Length / (2 * channels);
        Assert.InRange((double)frames / rate, 0.05, 1.5);

        var peak = 0;
        for (var i = 0; i + 1 < data.Length; i += 2)
        {
            // Widened to int first, because Math.Abs throws on the smallest short.
            peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(data[i..])));
        }

        // From about a tenth of full scale to just below it, so neither a near-silent clip nor one
        // that touches full scale passes.
        Assert.InRange(peak, 3277, 32766);
        var last = Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(data[^2..]));
        Assert.True(last < 100, $"{name} ends on a sample of {last}, which clicks");
    }

    [Fact]
    public void NoClipBesideTheNamedOnes()
    {
        // Both lists are sorted, so a missing clip fails as surely as an extra one.
        var expected = Names.Order().ToList();
        var present = Directory.GetFiles(SoundsDir, "*.wav").Select(f => Path.GetFileNameWithoutExtension(f.AsSpan()).ToString()).Order().ToList();
        Assert.Equal(expected, present);
    }
}

/*
 * Reads uncompressed WAV audio straight from the stream and turns it into floats. The constructor
 * walks the chunks until it meets the audio, keeping the format on the way, and leaves the stream
 * at the first sample. From then on ReadFrames and Seek move the stream and the position field
 * together, and the two must stay in step because position decides how much audio is left.
 * Disposing the source disposes the stream.
 */
using System.Buffers.Binary;

namespace Rollbeat.Analysis;

/// <summary>
/// RIFF WAVE (and RF64): integer PCM of 8, 16, 24 or 32 bits and float of 32 or 64 bits, plain or
/// in the extensible header. A data chunk that ends before its declared size is read as far as it goes.
/// </summary>
internal sealed class WavSource : PcmSource
{
    private const int Pcm = 1;
    private const int Float = 3;
    private const int Extensible = 0xFFFE;

    private readonly Stream stream;
    private readonly int bytesPerSample;
    private readonly bool isFloat;
    /// <summary>
    /// First byte after the audio; reads stop here, so chunks that follow the audio are not played
    /// as sound.
    /// </summary>
    private readonly long dataEnd;
    private readonly byte[] buffer = new byte[16384];
    private readonly long dataStart;
    private long position;

    public WavSource(Stream stream)
    {
        this.stream = stream;
        Span<byte> head = stackalloc byte[12];
        ReadExactly(head, "the WAV header is cut short");
        var rf64 = head.StartsWith("RF64"u8);
        // Stays -1 until a size block supplies a value, and a negative size later means "read to
        // the end of the file".
        long rf64Data = -1;
        int format = -1, channels = 0, rate = 0, bits = 0;
        Span<byte> chunk = stackalloc byte[8];
        while (true)
        {
            // Also reached when Skip has run to the end of the file, so a file without a data
            // chunk ends the loop here.
            if (!TryReadExactly(chunk))
            {
                throw new SongRefusedException("the WAV file holds no audio data");
            }

            var id = chunk[..4];
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (id.SequenceEqual("fmt "u8))
            {
                // The lower bound covers the bit depth at bytes 14 and 15; the upper one limits
                // what a header can make the next line allocate.
                if (size is < 16 or > 1024)
                {
                    throw new SongRefusedException("the WAV format block is malformed");
                }

                var fmt = new byte[size];
                ReadExactly(fmt, "the WAV format block is cut short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                // Held to int.MaxValue because a larger unsigned rate would turn negative in the
                // cast.
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(4)));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                // The extensible header keeps the real format code at bytes 24 and 25, hence at
                // least 26 bytes.
                if (format == Extensible && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24));
                }

                SkipPad(size);
            }
            else if (id.SequenceEqual("ds64"u8) && rf64)
            {
                var ds = new byte[Math.Min(size, 1024)];
                ReadExactly(ds, "the RF64 size block is cut short");
                rf64Data = ds.Length >= 16 ? BinaryPrimitives.ReadInt64LittleEndian(ds.AsSpan(8)) : -1;
                Skip(size - ds.Length);
                SkipPad(size);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format < 0)
                {
                    throw new SongRefusedException("the WAV file has its audio before its format");
                }

                // RF64 writes the largest 32-bit value here when the true size is in the ds64
                // chunk.
                if (rf64 && size == uint.MaxValue)
                {
                    size = rf64Data;
                }

                position = stream.Position;
                var available = stream.Length - position;
                // A declared size of 1000 with 600 bytes left becomes 600 and is noted as damage;
                // an unknown size takes all that is left without a note.
                if (size < 0 || size > available)
                {
                    Damage = size < 0 ? null : "the WAV file ends before its declared end";
                    size = available;
                }

                dataEnd = position + size;
                dataStart = position;
                break;
            }
            else
            {
                Skip(size);
                SkipPad(size);
            }
        }

        isFloat = format == Float;
        if (!(format == Pcm && bits is 8 or 16 or 24 or 32) && !(isFloat && bits is 32 or 64))
        {
            throw new SongRefusedException($"the WAV file's encoding (format {format}, {bits} bits) is not plain PCM or float");
        }

        if (channels < 1 || rate < 1)
        {
            throw new SongRefusedException("the WAV file declares no channels or no sample rate");
        }

        bytesPerSample = bits / 8;
        Channels = channels;
        SampleRate = rate;
        // Division drops a trailing partial frame: 1003 bytes of 16-bit stereo, at 4 bytes a
        // frame, give 250 frames.
        DeclaredFrames = (dataEnd - position) / (bytesPerSample * channels);
    }

    public override AudioFileKind Kind => AudioFileKind.Wav;

    public override int Channels { get; }

    public override int SampleRate { get; }

    public override long DeclaredFrames { get; }

    public override bool CanSeek => stream.CanSeek;

    public override long Seek(long frame)
    {
        var frameBytes = bytesPerSample * Channels;
        // The frame count itself is allowed, which puts the position at the end so that the next
        // read returns 0.
        frame = Math.Clamp(frame, 0, (dataEnd - dataStart) / frameBytes);
        position = dataStart + (frame * frameBytes);
        stream.Position = position;
        Restart();
        return frame;
    }

    /// <summary>
    /// Returns the number of samples over all channels, not frames, and 0 at the end. One call
    /// yields at most a buffer's worth: 4096 frames of 16-bit stereo.
    /// </summary>
    protected override int ReadFrames(Span<float> interleaved)
    {
        var frameBytes = bytesPerSample * Channels;
        var frames = Math.Min(interleaved.Length / Channels, buffer.Length / frameBytes);
        frames = (int)Math.Min(frames, (dataEnd - position) / frameBytes);
        if (frames <= 0)
        {
            return 0;
        }

        var want = frames * frameBytes;
        var got = 0;
        // A stream may return fewer bytes than asked before its end, so reading goes on until the
        // block is full or nothing comes.
        while (got < want)
        {
            var n = stream.Read(buffer, got, want - got);
            if (n == 0)
            {
                break;
            }

            got += n;
        }

        position += got;
        var samples = got / bytesPerSample;
        // If the stream ended inside a frame, the incomplete frame is dropped so that channels
        // stay aligned.
        samples -= samples % Channels;
        Convert(buffer.AsSpan(0, samples * bytesPerSample), interleaved[..samples]);
        return samples;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            stream.Dispose();
        }
    }

    private void Convert(ReadOnlySpan<byte> raw, Span<float> output)
    {
        for (var i = 0; i < output.Length; i++)
        {
            var b = raw.Slice(i * bytesPerSample, bytesPerSample);
            // Integers are scaled by their negative limit, so output runs from -1 to just under 1.
            // Eight-bit samples are unsigned around 128: 0 gives -1 and 255 gives about 0.992.
            // Three bytes are shifted into the top of an int so that their sign bit lands in its
            // sign bit: 00 00 80 gives -1. The last case is 64-bit float, the only size left after
            // the constructor's check.
            output[i] = (bytesPerSample, isFloat) switch
            {
                (1, _) => (b[0] - 128) / 128f,
                (2, _) => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                (3, _) => ((b[0] << 8) | (b[1] << 16) | (b[2] << 24)) / 2147483648f,
                (4, false) => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
                (4, true) => Clean(BinaryPrimitives.ReadSingleLittleEndian(b)),
                _ => Clean((float)BinaryPrimitives.ReadDoubleLittleEndian(b)),
            };
        }
    }

    // A float file may hold anything; what is not a number is silence and the rest is clipped.
    private static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    private void ReadExactly(Span<byte> into, string failure)
    {
        if (!TryReadExactly(into))
        {
            throw new SongRefusedException(failure);
        }
    }

    /// <summary>
    /// Returns false if the stream ends first, even when part of the span was filled.
    /// </summary>
    private bool TryReadExactly(Span<byte> into)
    {
        var total = 0;
        while (total < into.Length)
        {
            var n = stream.Read(into[total..]);
            if (n == 0)
            {
                return false;
            }

            total += n;
        }

        return true;
    }

    /// <summary>
    /// Stops at the end of the file when a chunk claims more than is there.
    /// </summary>
    private void Skip(long bytes)
    {
        if (bytes > 0)
        {
            stream.Seek(Math.Min(bytes, stream.Length - stream.Position), SeekOrigin.Current);
        }
    }

    /// <summary>
    /// RIFF chunks start on even offsets, so a chunk of 5 bytes is followed by one filler byte that
    /// its size does not count.
    /// </summary>
    private void SkipPad(long size)
    {
        if ((size & 1) == 1 && stream.Position < stream.Length)
        {
            stream.Seek(1, SeekOrigin.Current);
        }
    }
}

/*
 * Decodes the data chunk of a WAV stream into interleaved float samples. The constructor takes the
 * layout from WavFile.Read, refuses unusable headers with a SongRefusedException and fixes the
 * byte range from dataStart to dataEnd. ReadFrames then moves position through that range in whole
 * frames, and Seek sets it anew. Reads continue from wherever the stream stands while the bytes
 * left are counted from position, so the two must move together.
 */
namespace Rollbeat.Analysis;

/// <summary>
/// RIFF WAVE (and RF64): integer PCM of 8, 16, 24 or 32 bits and float of 32 or 64 bits, plain or
/// in the extensible header. A data chunk that ends before its declared size is read as far as it goes.
/// </summary>
internal sealed class WavSource : PcmSource
{
    private readonly Stream stream;
    private readonly int bits;
    private readonly int bytesPerSample;
    private readonly bool isFloat;
    private readonly long dataEnd;
    /// <summary>
    /// Caps one read: 16-bit stereo takes 4 bytes a frame, so at most 4096 frames.
    /// </summary>
    private readonly byte[] buffer = new byte[16384];
    private readonly long dataStart;
    private long position;

    public WavSource(Stream stream)
    {
        this.stream = stream;
        var fault = WavFile.Read(stream, allowRf64: true, out var layout);
        if (fault != WavFault.None)
        {
            throw new SongRefusedException(fault switch
            {
                WavFault.NotWav => "the file is not a WAV file",
                WavFault.HeaderCut => "the WAV header is cut short",
                WavFault.FormatTooShort or WavFault.FormatTooLong => "the WAV format block is malformed",
                WavFault.FormatCut => "the WAV format block is cut short",
                WavFault.SizeBlockCut => "the RF64 size block is cut short",
                WavFault.DataBeforeFormat => "the WAV file has its audio before its format",
                _ => "the WAV file holds no audio data",
            });
        }

        Damage = layout.DataCut ? "the WAV file ends before its declared end" : null;
        position = dataStart = layout.DataStart;
        dataEnd = dataStart + layout.DataLength;
        (bits, isFloat) = (layout.Bits, layout.IsFloat);
        if (!(layout.IsPcm && bits is 8 or 16 or 24 or 32) && !(isFloat && bits is 32 or 64))
        {
            throw new SongRefusedException($"the WAV file's encoding (format {layout.Format}, {bits} bits) is not plain PCM or float");
        }

        // Must come before the frame count below, which divides by the channels.
        if (layout.Channels < 1 || layout.SampleRate < 1)
        {
            throw new SongRefusedException("the WAV file declares no channels or no sample rate");
        }

        bytesPerSample = bits / 8;
        Channels = layout.Channels;
        SampleRate = layout.SampleRate;
        // Whole division drops a partial last frame: 1003 bytes of 16-bit stereo make 250 frames.
        DeclaredFrames = (dataEnd - position) / (bytesPerSample * Channels);
    }

    public override AudioFileKind Kind => AudioFileKind.Wav;

    public override int Channels { get; }

    public override int SampleRate { get; }

    public override long DeclaredFrames { get; }

    public override bool CanSeek => stream.CanSeek;

    public override long Seek(long frame)
    {
        var frameBytes = bytesPerSample * Channels;
        // The end itself is allowed; the next ReadFrames then finds nothing left and returns 0.
        frame = Math.Clamp(frame, 0, (dataEnd - dataStart) / frameBytes);
        position = dataStart + (frame * frameBytes);
        stream.Position = position;
        Restart();
        return frame;
    }

    protected override int ReadFrames(Span<float> interleaved)
    {
        var frameBytes = bytesPerSample * Channels;
        var frames = Math.Min(interleaved.Length / Channels, buffer.Length / frameBytes);
        // The cast cannot overflow, as the minimum is never above the int already in frames.
        frames = (int)Math.Min(frames, (dataEnd - position) / frameBytes);
        if (frames <= 0)
        {
            return 0;
        }

        var want = frames * frameBytes;
        var got = 0;
        // A stream may return fewer bytes than asked before its end; only 0 means it is over.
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
        // After a cut only whole frames go out: 1003 bytes of 16-bit stereo hold 501 samples, of
        // which 500 are returned. The result counts samples, not frames.
        samples -= samples % Channels;
        WavFile.Convert(buffer.AsSpan(0, samples * bytesPerSample), bits, isFloat, interleaved[..samples]);
        return samples;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // The source owns the stream it was given and closes it.
            stream.Dispose();
        }
    }
}

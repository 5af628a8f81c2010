namespace Rollbeat.Analysis.Tests;

public class OggStartTests
{
    // Some encoders write a negative granule position on the first audio page (or on one after a
    // positive one); every common player plays such a file, and so must the analysis.
    [Theory]
    [InlineData(-104, 0)]
    [InlineData(-104, 1)]
    [InlineData(0, 0)]
    public void DecodesAnOggWhoseEarlyPagesGoBackToANegativeOrZeroPosition(long granule, int page)
    {
        var song = new TestSong { StartBpm = 120, MusicSeconds = 25, SampleRate = TestOgg.SampleRate, Channels = TestOgg.Channels };
        var bytes = TestOgg.Encode(song.Render());
        SetGranule(bytes, AudioPage(bytes, page), granule);
        using var file = new TempFile("savino.ogg", bytes);

        var a = SongAnalyser.Analyse(file.Path, cancel: TestContext.Current.CancellationToken);

        Assert.InRange(a.LengthSeconds, 24, 26);
        Assert.True(Scores.FMeasure(a.Beats, song.Beats()) >= 0.95);
    }

    // The offset of the n-th page after the three header pages... found by walking the pages.
    private static int AudioPage(byte[] b, int n)
    {
        var at = 0;
        var seen = 0;
        while (at + 27 < b.Length)
        {
            var granule = BitConverter.ToInt64(b, at + 6);
            if (granule > 0 && seen++ == n)
            {
                return at;
            }

            var segments = b[at + 26];
            var body = 0;
            for (var i = 0; i < segments; i++)
            {
                body += b[at + 27 + i];
            }

            at += 27 + segments + body;
        }

        throw new InvalidOperationException("no such page");
    }

    private static void SetGranule(byte[] b, int at, long granule)
    {
        var segments = b[at + 26];
        var size = 27 + segments;
        for (var i = 0; i < segments; i++)
        {
            size += b[at + 27 + i];
        }

        BitConverter.GetBytes(granule).CopyTo(b, at + 6);
        Array.Clear(b, at + 22, 4);
        uint crc = 0;
        for (var i = at; i < at + size; i++)
        {
            crc ^= (uint)b[i] << 24;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
            }
        }

        BitConverter.GetBytes(crc).CopyTo(b, at + 22);
    }
}

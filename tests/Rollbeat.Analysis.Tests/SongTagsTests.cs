/*
 * Checks that a song's title and artist are read from its tags, cleaned for display, and that an
 * MP3 can lose its encoder's information frame without other bytes changing. The tagged files are
 * built in memory around a fixture MP3 and a rendered TestSong, then written through TempFile
 * because SongTags.Read takes a path and the kind of audio.
 */
using System.Text;

namespace Rollbeat.Analysis.Tests;

public class SongTagsTests
{
    [Fact]
    public void TitleAndArtistComeFromEachKindOfTag()
    {
        var mp3 = File.ReadAllBytes(TempFile.Fixture("beat132.mp3"));
        // The tag at the front is cut off, so that the names can come from nowhere but the ID3v1
        // block appended below.
        var bare = mp3[(int)MpegFrames.TagLength(mp3)..];
        // An ID3v1 tag is the last 128 bytes of a file: "TAG", then 30 bytes of title from offset
        // 3 and the artist from 33. The zeros left over end each text.
        var v1 = new byte[128];
        Encoding.Latin1.GetBytes("TAGOld Title").CopyTo(v1, 0);
        Encoding.Latin1.GetBytes("Old Artist").CopyTo(v1, 33);
        var song = new TestSong { MusicSeconds = 2, SampleRate = TestOgg.SampleRate, Channels = TestOgg.Channels };
        using var id3v1 = new TempFile("v1.mp3", [.. bare, .. v1]);
        using var ogg = new TempFile("c.ogg", TestOgg.Encode(song.Render(), "Comment Title", "Comment Artist"));
        using var wav = new TempFile("i.wav", WithInfo(song.Wav(), "Info Title", "Info Artist"));

        Assert.Equal(("Test Beat", "Rollbeat Tests"), SongTags.Read(TempFile.Fixture("beat132.mp3"), AudioFileKind.Mp3));
        Assert.Equal(("Old Title", "Old Artist"), SongTags.Read(id3v1.Path, AudioFileKind.Mp3));
        Assert.Equal(("Comment Title", "Comment Artist"), SongTags.Read(ogg.Path, AudioFileKind.OggVorbis));
        Assert.Equal(("Info Title", "Info Artist"), SongTags.Read(wav.Path, AudioFileKind.Wav));
        // A file that is not there gives two nulls rather than an exception.
        Assert.Equal((null, null), SongTags.Read(TempFile.Fixture("beat132.mp3") + ".missing", AudioFileKind.Mp3));
    }

    /// <summary>
    /// Control characters must not reach the screen, and a text made of nothing else becomes null.
    /// The long title keeps 59 characters and gains an ellipsis, 60 in all.
    /// </summary>
    [Theory]
    [InlineData("  Two\tspaces\u0007 and a bell ", "Two spaces and a bell")]
    [InlineData("\u0000\u0001", null)]
    [InlineData("A title far too long to stand in a row of the song list without running off its end", "A title far too long to stand in a row of the song list wit…")]
    public void TagTextsAreCleanedForTheScreen(string raw, string? shown) => Assert.Equal(shown, SongTags.Clean(raw));

    [Fact]
    public void TheEncodersInformationFrameIsTakenOutAndNothingElse()
    {
        var mp3 = File.ReadAllBytes(TempFile.Fixture("beat132.mp3"));
        var at = (int)MpegFrames.TagLength(mp3);

        // An information frame as encoders write it: a frame header like the sound's, the word
        // after the side information, the rest of the frame empty.
        var info = new byte[MpegFrames.FrameLength(mp3.AsSpan(at))];
        // The copied header makes the new frame as long as the sound's first one. "Info" goes to
        // offset 13: 4 bytes of header and the 9 bytes of side information of a mono MPEG-2 frame.
        mp3.AsSpan(at, 4).CopyTo(info);
        "Info"u8.CopyTo(info.AsSpan(13));
        byte[] tagged = [.. mp3[..at], .. info, .. mp3[at..]];

        // Removing the frame must leave the tag before it and the sound after it byte for byte. An
        // MP3 without such a frame comes back unchanged.
        Assert.Equal(mp3, MpegFrames.WithoutInfoFrame(tagged));
        Assert.Equal(mp3, MpegFrames.WithoutInfoFrame(mp3));
    }

    // A WAV with a LIST INFO chunk after its data.
    private static byte[] WithInfo(byte[] wav, string title, string artist)
    {
        // The size counts the closing zero but not the pad: "Info Title" gives size 11 and 12
        // stored bytes, while "Info Artist" gives 12 and needs no pad.
        static byte[] Sub(string id, string text)
        {
            var body = Encoding.UTF8.GetBytes(text + "\0");
            var padded = body.Length % 2 == 0 ? body : [.. body, 0];
            return [.. Encoding.ASCII.GetBytes(id), .. BitConverter.GetBytes(body.Length), .. padded];
        }

        byte[] list = [.. "INFO"u8.ToArray(), .. Sub("INAM", title), .. Sub("IART", artist)];
        byte[] chunk = [.. "LIST"u8.ToArray(), .. BitConverter.GetBytes(list.Length), .. list];
        var result = (byte[])[.. wav, .. chunk];
        // The RIFF size at offset 4 leaves out the first 8 bytes of the file. It must be written
        // again, since the added chunk made the file longer.
        BitConverter.GetBytes(result.Length - 8).CopyTo(result, 4);
        return result;
    }
}

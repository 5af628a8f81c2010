/*
 * Checks that content packs, which are ZIP archives, can be written and read back, and that broken
 * ones are refused with a specific ContentPackFailure. Packs are built in memory, by
 * ContentPackWriter, by ZipPatch forging fields in a good pack, or by ZipArchive directly. They
 * are then written to a temporary folder and opened by path. That folder belongs to the test
 * instance and is removed through Dispose.
 */
using System.IO.Compression;
using System.Text;
using Rollbeat.Engine.Packs;
using Rollbeat.Engine.Tests.Services.Fixtures;

namespace Rollbeat.Engine.Tests.Services.Packs;

public sealed class ContentPackTests : IDisposable
{
    /// <summary>
    /// The values cycle from 0 to 250, so position 251 holds 0 again and a moved or cut block shows
    /// up in the comparison.
    /// </summary>
    private static readonly byte[] Audio = Enumerable.Range(0, 5000).Select(i => (byte)(i % 251)).ToArray();

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void SongPackRoundTripsAndTheClipOutlivesThePack()
    {
        var path = folder.Write("song_4", ContentPackWriter.BuildSongPack("song_4.ogg", Audio));

        byte[] clip;
        // Declared outside the using block so that the closed pack can still be asked for an entry
        // below.
        var pack = ContentPack.Open(path);
        using (pack)
        {
            Assert.Equal(["song_4.ogg"], pack.EntryNames);
            clip = pack.TakeEntryBytes("song_4.ogg");
        }

        // The clip is compared after the pack is closed, so its bytes must not depend on the open
        // file.
        Assert.Equal(Audio, clip);
        Assert.Equal(ContentPackFailure.Closed, Assert.Throws<ContentPackException>(() => pack.TakeEntryBytes("song_4.ogg")).Reason);
    }

    [Fact]
    public void ThemePackRoundTripsInManifestOrder()
    {
        // Different shades and sizes make each picture distinct, so swapped sprites would be
        // noticed.
        var sprites = new[] { ("1", TestPictures.Png(40, 70, 10)), ("2", TestPictures.Png(40, 70, 20)), ("raceloop_1", TestPictures.Png(16, 8, 30)) };
        var path = folder.Write("bg_2", ContentPackWriter.BuildThemePack("bg_2", sprites));

        PackedSpriteCollection collection;
        using (var pack = ContentPack.Open(path))
        {
            collection = pack.TakeSpriteCollection("bg_2");
            // Asking for a collection under another name fails by itself and doesn't spoil the one
            // already taken.
            Assert.Equal(ContentPackFailure.MissingEntry, Assert.Throws<ContentPackException>(() => pack.TakeSpriteCollection("bg_3")).Reason);
        }

        Assert.Equal("bg_2", collection.ObjectName);
        Assert.Equal(["1", "2", "raceloop_1"], collection.Sprites.Select(s => s.Name));
        Assert.Equal(sprites[2].Item2, collection.Find("raceloop_1")!.Png);
        Assert.Equal((16, 8), (collection.Sprites[2].Width, collection.Sprites[2].Height));
        // Find answers null for an unknown name, unlike taking an absent entry from the pack,
        // which throws.
        Assert.Null(collection.Find("3"));
    }

    [Fact]
    public void WriterIsDeterministicAndSortsEntries()
    {
        // Adds the same three names in sorted or reversed order, each with its own name as
        // content, so only the order of the calls differs.
        byte[] Build(bool reversed)
        {
            var writer = new ContentPackWriter();
            var names = reversed ? new[] { "b.bin", "a.bin", "A.bin" } : ["A.bin", "a.bin", "b.bin"];
            foreach (var name in names)
            {
                writer.Add(name, Encoding.UTF8.GetBytes(name));
            }

            return writer.ToBytes();
        }

        var first = Build(false);
        Assert.Equal(first, Build(true));

        using var archive = new ZipArchive(new MemoryStream(first));
        // The order is ordinal: "A" (0x41) comes before "a" (0x61), and names that differ only in
        // case are separate entries.
        Assert.Equal(["A.bin", "a.bin", "b.bin"], archive.Entries.Select(e => e.FullName));
        // A fixed entry time is needed for equal bytes, as a clock time would change the archive
        // from one build to the next.
        Assert.All(archive.Entries, e => Assert.Equal(ContentPackWriter.EntryTime.DateTime, e.LastWriteTime.DateTime));

        var writer = new ContentPackWriter();
        // Refused are a step to the parent, a rooted path, a backslash, an empty segment and an
        // empty name.
        foreach (var bad in new[] { "../x", "/x", "a\\b", "a//b", "" })
        {
            Assert.Throws<ArgumentException>(() => writer.Add(bad, [1]));
        }

        writer.Add("x", [1]);
        Assert.Throws<ArgumentException>(() => writer.Add("x", [2]));
        // Pictures are checked when they are added, so a bad one fails here and not when the pack
        // is read.
        Assert.Throws<ArgumentException>(() => new ContentPackWriter().AddSpriteCollection("bg_2", [("1", "not a png"u8.ToArray())]));
    }

    public static TheoryData<string, Func<byte[]>, Action<ContentPack>, ContentPackFailure> Broken
    {
        get
        {
            // Both packs are built once for each read of the property and shared by the rows. That
            // works because ZipPatch changes a copy and leaves its input alone.
            var song = ContentPackWriter.BuildSongPack("song_4.ogg", Audio);
            var theme = ContentPackWriter.BuildThemePack("bg_2", [("1", TestPictures.Png(4, 4)), ("2", TestPictures.Png(4, 4))]);
            Action<ContentPack> takeClip = p => p.TakeEntryBytes("song_4.ogg");
            Action<ContentPack> takeTheme = p => p.TakeSpriteCollection("bg_2");
            // Each row gives a label, a builder, the read to try and the expected reason. The
            // declared sizes are forged around the real 5000 bytes: 0x7FFFFFFF is over the cap,
            // while 5010 passes it but the data ends 10 bytes early. Rows with a hand-written
            // manifest break one thing at a time, so the reason points to that one check.
            return new()
            {
                { "not a zip", () => Encoding.UTF8.GetBytes("<html>502 bad gateway</html>"), takeClip, ContentPackFailure.NotAPack },
                { "empty file", () => [], takeClip, ContentPackFailure.NotAPack },
                { "cut in half", () => song[..(song.Length / 2)], takeClip, ContentPackFailure.NotAPack },
                { "declared size over the cap", () => ZipPatch.SetUncompressedSize(song, "song_4.ogg", 0x7FFF_FFFF), takeClip, ContentPackFailure.TooLarge },
                // Reading stops at the declared size, so the surplus is never read; the CRC then fails.
                { "declared size smaller than the data", () => ZipPatch.SetUncompressedSize(song, "song_4.ogg", 100), takeClip, ContentPackFailure.CrcMismatch },
                { "declared size larger than the data", () => ZipPatch.SetUncompressedSize(song, "song_4.ogg", (uint)Audio.Length + 10), takeClip, ContentPackFailure.SizeMismatch },
                { "bad CRC", () => ZipPatch.SetCrc(song, "song_4.ogg", 0xDEADBEEF), takeClip, ContentPackFailure.CrcMismatch },
                { "damaged data", () => ZipPatch.CorruptData(song, "song_4.ogg"), takeClip, ContentPackFailure.Damaged },
                { "missing entry", () => song, p => p.TakeEntryBytes("song_5.ogg"), ContentPackFailure.MissingEntry },
                { "song pack asked for a theme", () => song, takeTheme, ContentPackFailure.MissingEntry },
                { "theme under another name", () => theme, p => p.TakeSpriteCollection("bg_3"), ContentPackFailure.MissingEntry },
                { "manifest not json", () => Pack(("manifest.json", "{\"object\":"u8.ToArray())), takeTheme, ContentPackFailure.BadManifest },
                { "manifest without sprites", () => Pack(("manifest.json", """{"object":"bg_2"}"""u8.ToArray())), takeTheme, ContentPackFailure.BadManifest },
                { "manifest names a missing file", () => Pack(("manifest.json", """{"object":"bg_2","sprites":[{"name":"1","file":"1.png"}]}"""u8.ToArray())), takeTheme, ContentPackFailure.MissingEntry },
                { "manifest lists a name twice", () => Pack(("manifest.json", """{"object":"bg_2","sprites":[{"name":"1","file":"1.png"},{"name":"1","file":"1.png"}]}"""u8.ToArray()), ("1.png", TestPictures.Png(2, 2))), takeTheme, ContentPackFailure.BadManifest },
                { "sprite is no picture", () => Pack(("manifest.json", """{"object":"bg_2","sprites":[{"name":"1","file":"1.png"}]}"""u8.ToArray()), ("1.png", "GIF89a"u8.ToArray())), takeTheme, ContentPackFailure.BadPicture },
                { "sprite over the size cap", () => Pack(("manifest.json", """{"object":"bg_2","sprites":[{"name":"1","file":"1.png"}]}"""u8.ToArray()), ("1.png", TestPictures.Png(5000, 1))), takeTheme, ContentPackFailure.BadPicture },
                { "theme sprite with bad CRC", () => ZipPatch.SetCrc(theme, "2.png", 1), takeTheme, ContentPackFailure.CrcMismatch },
                { "two entries of one name", () => DuplicateEntries(), takeClip, ContentPackFailure.NotAPack },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenPacksGiveATypedReason(string what, Func<byte[]> build, Action<ContentPack> take, ContentPackFailure reason)
    {
        var path = folder.Write("pack", build());
        // Opening and taking share one lambda because some faults may show on opening and others
        // only when the entry is read.
        var ex = Assert.Throws<ContentPackException>(() =>
        {
            using var pack = ContentPack.Open(path);
            take(pack);
        });
        // A plain condition with a message is used so that a failure names the row and shows the
        // reader's own error text.
        Assert.True(reason == ex.Reason, $"{what}: expected {reason}, got {ex.Reason} ({ex.Message})");
    }

    [Fact]
    public void CapsApplyToTheFileTheEntriesAndTheirSum()
    {
        // Two entries of 600 bytes give 1200 in total, and each cap below is set just low enough
        // to be the one that is broken.
        var path = folder.Write("pack", Pack(("a", new byte[600]), ("b", new byte[600])));
        var limits = ContentPackLimits.Default;

        // The ZIP headers and directory for two entries already take more than 100 bytes, so this
        // holds however well the zeros compress.
        Assert.Equal(ContentPackFailure.TooLarge, OpenFails(path, limits with { MaxPackBytes = 100 }));
        Assert.Equal(ContentPackFailure.TooLarge, OpenFails(path, limits with { MaxEntryBytes = 599 }));
        // Each entry fits by itself; only the sum of 1200 is over 1000.
        Assert.Equal(ContentPackFailure.TooLarge, OpenFails(path, limits with { MaxTotalBytes = 1000 }));
        Assert.Equal(ContentPackFailure.TooLarge, OpenFails(path, limits with { MaxEntries = 1 }));
        Assert.Equal(ContentPackFailure.Unreadable, OpenFails(folder.File("no-such-pack"), limits));
        // Caps equal to the real values are accepted, so the limits are inclusive.
        using var fits = ContentPack.Open(path, limits with { MaxEntryBytes = 600, MaxTotalBytes = 1200, MaxEntries = 2 });
        Assert.Equal(600, fits.TakeEntryBytes("b").Length);
    }

    /// <summary>
    /// If opening succeeds after all, the pack is closed at once and the assertion fails for want
    /// of an exception.
    /// </summary>
    private static ContentPackFailure OpenFails(string path, ContentPackLimits limits) =>
        Assert.Throws<ContentPackException>(() => ContentPack.Open(path, limits).Dispose()).Reason;

    /// <summary>
    /// Entries go in as given, without the song or theme builders, so a test can supply a manifest
    /// that those would not produce.
    /// </summary>
    private static byte[] Pack(params (string Name, byte[] Data)[] entries)
    {
        var writer = new ContentPackWriter();
        foreach (var (name, data) in entries)
        {
            writer.Add(name, data);
        }

        return writer.ToBytes();
    }

    /// <summary>
    /// Uses ZipArchive directly because ContentPackWriter refuses a second entry of the same name.
    /// </summary>
    private static byte[] DuplicateEntries()
    {
        using var buffer = new MemoryStream();
        // The archive writes its directory when disposed, so the buffer may be copied only after
        // this block; leaveOpen keeps the buffer usable until then.
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var content in new[] { "first", "second" })
            {
                // In create mode one entry's stream must be closed before the next entry is
                // created, which the using does at the end of each pass.
                using var stream = archive.CreateEntry("song_4.ogg").Open();
                stream.Write(Encoding.UTF8.GetBytes(content));
            }
        }

        return buffer.ToArray();
    }
}

/*
 * Checks that song loading turns away a path that is not a regular file, and that a link is judged
 * by what it points to. The refusal test builds one odd path per case, asks SongFiles.WhyNot for
 * the reason, then runs SongAnalyser.Analyse on the same path and expects that reason to open the
 * exception's message. For a regular file, or a link to one, WhyNot must return null.
 */
using System.Diagnostics;

namespace Rollbeat.Analysis.Tests;

public class SongFilesTests
{
    public static TheoryData<string, string> NotFiles => new()
    {
        { "fifo", "it is a pipe" },
        { "/dev/zero", "it is a device" },
        { "/dev/urandom", "it is a device" },
        { "folder", "it is a folder" },
        { "link to nothing", "it is a link to a file that is no longer there" },
        { "link to a device", "it is a device" },
        { "missing", "there is no such file" },
    };

    // Each of these hung for ever when it was opened to be read (a FIFO waits for a writer, a device never ends).
    [Theory(Timeout = 20_000)]
    [MemberData(nameof(NotFiles))]
    public void RefusesAtOnceWhatIsNotARegularFileAndSaysWhatItIs(string kind, string reason)
    {
        // Skipping comes before the folder is made, so a skipped run leaves nothing to delete.
        Assert.SkipUnless(OperatingSystem.IsLinux(), "FIFOs and devices as Linux has them");
        var folder = Directory.CreateTempSubdirectory("rollbeat-notfile-").FullName;
        try
        {
            // The two /dev kinds fall through to the last arm, where the kind is itself the path.
            // The others are built inside the temporary folder.
            var path = kind switch
            {
                "fifo" => MakeFifo(Path.Combine(folder, "song.ogg")),
                "folder" => Directory.CreateDirectory(Path.Combine(folder, "album.ogg")).FullName,
                "link to nothing" => File.CreateSymbolicLink(Path.Combine(folder, "song.ogg"), Path.Combine(folder, "gone.ogg")).FullName,
                "link to a device" => File.CreateSymbolicLink(Path.Combine(folder, "song.wav"), "/dev/zero").FullName,
                "missing" => Path.Combine(folder, "nothing.mp3"),
                _ => kind,
            };

            Assert.StartsWith(reason, SongFiles.WhyNot(path));
            var e = Assert.Throws<SongRefusedException>(() => SongAnalyser.Analyse(path, cancel: TestContext.Current.CancellationToken));
            Assert.StartsWith(reason, e.Message);
        }
        finally
        {
            // The recursive delete removes the links themselves, not what they point to, so
            // /dev/zero is untouched.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ARegularFileAndALinkToOnePass()
    {
        var song = new TestSong { StartBpm = 120, MusicSeconds = 1 };
        using var file = new TempFile("song.wav", song.Wav());
        // The link lies in the TempFile's own folder, so disposing the file removes it too.
        var link = file.Path + ".link.wav";
        File.CreateSymbolicLink(link, file.Path);

        Assert.Null(SongFiles.WhyNot(file.Path));
        Assert.Null(SongFiles.WhyNot(link));
    }

    private static string MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { RedirectStandardError = true })!;
        p.WaitForExit(10_000);
        return path;
    }
}

using System.Diagnostics;
using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Storage;
using Rollbeat.Game.MySongs;
using Rollbeat.Tests.Shared.Audio;

namespace Rollbeat.Game.Tests.MySongs;

/// <summary>Entries of the songs folder that are no audio file: each refused at once with its reason, and the songs after them still added.</summary>
public class MySongsFolderEntryTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("rollbeat-mysongs-entries-").FullName;
    private readonly KeyValueStore store = KeyValueStore.OpenInMemory();

    public void Dispose()
    {
        store.Dispose();
        Directory.Delete(data, recursive: true);
    }

    // A FIFO named like a song blocked its import for ever, and every import after it with it.
    [Fact(Timeout = 120_000)]
    public void APipeAndALinkToNothingAreRefusedAndTheSongAfterThemIsAdded()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "FIFOs and devices as Linux has them");
        var folder = Directory.CreateDirectory(Path.Combine(data, MYSONGS.SongsFolderName)).FullName;
        using (var p = Process.Start(new ProcessStartInfo("mkfifo", [Path.Combine(folder, "a pipe.ogg")]))!)
        {
            p.WaitForExit(10_000);
        }

        // (A link to a device is refused the same way when dropped; in the folder its time stamp, the
        // device's, moves, so the folder never takes it as a file that stood still.)
        File.CreateSymbolicLink(Path.Combine(folder, "c gone.mp3"), Path.Combine(folder, "nothing.mp3"));
        File.WriteAllBytes(Path.Combine(folder, "d song.wav"), new TestSong { StartBpm = 124, MusicSeconds = 25 }.Wav());

        using var game = GameFixture.Shipped(store);
        game.Engine.SetService(new AppSystem(new DataFolder(data)));
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.Engine.Log.Sink = e => log.Enqueue(e.Message);
        game.BootToMenu();
        var songs = MYSONGS.instance!;
        for (var look = 0; look < 3; look++)
        {
            TestContext.Current.CancellationToken.ThrowIfCancellationRequested();
            game.Host.StepSeconds(MYSONGS.ScanSeconds + 0.1);
            StepWhileImporting(game, songs);
        }

        Assert.Equal(["d song"], songs.RowsMy.Select(r => r.nameLevel));
        Assert.Contains("my songs: cannot add 'a pipe.ogg': it is a pipe, not an audio file: it has no end to read to", log);
        Assert.Contains("my songs: cannot add 'c gone.mp3': it is a link to a file that is no longer there", log);
    }

    // Steps frames until the queued imports have run (the worker runs beside them).
    private static void StepWhileImporting(GameFixture game, MYSONGS songs)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);

        // One import at a time, the next taken a frame after the last ends: a few rounds drain the queue.
        for (var round = 0; round < 8; round++)
        {
            game.Host.Step();
            while (songs.IsImporting && DateTime.UtcNow < deadline)
            {
                // The test's time-out ends the wait as well as the deadline.
                TestContext.Current.CancellationToken.ThrowIfCancellationRequested();
                Thread.Yield();
                game.Host.Step();
            }
        }
    }
}

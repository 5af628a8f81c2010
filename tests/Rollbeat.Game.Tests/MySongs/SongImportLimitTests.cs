/*
 * Checks the two ways an import can be cut short, and that they stay distinct to the caller: a
 * passed deadline raises SongRefusedException with a reason to show, while a cancelled token
 * raises OperationCanceledException. Each test imports a valid generated WAV, so the file itself
 * gives no cause for refusal.
 */
using Rollbeat.Analysis;
using Rollbeat.Game.MySongs;
using Rollbeat.Tests.Shared.Audio;

namespace Rollbeat.Game.Tests.MySongs;

public class SongImportLimitTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("rollbeat-import-limits-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // An import past its deadline is a refusal with its reason (not "stopped", not a hang), and leaves nothing staged.
    [Fact]
    public void AnImportPastItsDeadlineIsRefusedAndLeavesNothingBehind()
    {
        var file = Path.Combine(folder, "long.wav");
        File.WriteAllBytes(file, new TestSong { StartBpm = 120, MusicSeconds = 25 }.Wav());
        var library = new MySongLibrary(Path.Combine(folder, "library"));

        // A deadline of zero has passed as soon as the import begins, so the outcome does not
        // depend on the machine's speed.
        var e = Assert.Throws<SongRefusedException>(() => SongImport.Import(file, library, deadline: TimeSpan.Zero, cancel: TestContext.Current.CancellationToken));

        Assert.Equal("it took longer than 0 s to hear, so it was left out", e.Message);
        Assert.Empty(library.Songs);
        var kept = Path.Combine(folder, "library");
        // Exists is asked first because listing a missing folder throws, and a refused import may
        // never have created it.
        Assert.False(Directory.Exists(kept) && Directory.EnumerateDirectories(kept).Any());
    }

    // The player's own stop is not a deadline: it stays a cancellation.
    [Fact]
    public void AStopAskedByThePlayerStaysAStop()
    {
        var file = Path.Combine(folder, "song.wav");
        File.WriteAllBytes(file, new TestSong { StartBpm = 120, MusicSeconds = 25 }.Wav());
        var library = new MySongLibrary(Path.Combine(folder, "library"));
        using var stop = new CancellationTokenSource();
        stop.Cancel();

        // ThrowsAny also accepts derived types such as TaskCanceledException, which Throws would
        // reject.
        Assert.ThrowsAny<OperationCanceledException>(() => SongImport.Import(file, library, cancel: stop.Token));
    }
}

/*
 * Follows the player's songs through the running menu: a file arrives by a drop on the window or
 * through the songs folder, is imported beside the running frames, and ends as a row that can be
 * played, kept or removed. Each test boots the game with Start or StartWithFolderSong, then steps
 * frames by hand, since nothing in the menu moves on without a step. StepWhileImporting has to
 * follow a drop or a folder scan before the rows are checked. The data folder and the store
 * outlive each game, which lets a second Start stand for a restart.
 */
using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Storage;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Menu;
using Rollbeat.Game.MySongs;
using Rollbeat.Game.Online;
using Rollbeat.Game.SongList;
using Rollbeat.Game.Startup;
using Rollbeat.Tests.Shared.Audio;

namespace Rollbeat.Game.Tests.MySongs;

/// <summary>The player's songs in the menu: dropped on the window, imported while the menu goes on, played, kept, removed.</summary>
public class MySongsStoryTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("rollbeat-mysongs-game-").FullName;
    private readonly KeyValueStore store = KeyValueStore.OpenInMemory();

    public void Dispose()
    {
        store.Dispose();
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void ADroppedFileIsAddedWithAProgressBarPlayedToTheEndByAutoplayAndKeptForTheNextStart()
    {
        // Written to the data folder itself and not to the songs folder inside it, so the drop is
        // what brings the song in.
        var file = Write("Drop Test.wav", new TestSong { StartBpm = 122, MusicSeconds = 30, SampleRate = 44100, Channels = 2 }.Wav());
        using (var game = Start())
        {
            var menu = MENUGAMEMANAGER.instance;
            var songs = MYSONGS.instance;
            Assert.Equal(MYSONGS.HintText, songs.StripText);

            game.Host.Input.FeedDroppedFile(file);
            game.Host.Step();

            // The drop shows the player's list; the menu keeps running while the import works.
            Assert.Equal(2, menu.idMenuSelected);
            Assert.True(menu.ListMy!.ActiveSelf);
            Assert.False(menu.ListAll!.ActiveSelf);
            var texts = StepWhileImporting(game, songs);
            // The file name is shown in capitals while the import runs, but the finished text
            // below gives the song's title in its own case.
            Assert.Contains(texts, t => t.StartsWith("ADDING DROP TEST.WAV\n", StringComparison.Ordinal));
            Assert.Equal("ADDED:\nDrop Test", songs.StripText);
            var row = Assert.Single(songs.RowsMy);
            Assert.Equal(MySongLibrary.FirstId, row.idLevel);
            Assert.Equal("Drop Test", row.NAMESONG!.Text);
            // The row shows the song's place among the player's songs, 1, and not its id, which
            // starts at FirstId.
            Assert.Equal("1", row.ID!.Text);
            Assert.Equal(1, row.iDataLockLevel);

            var plan = game.Engine.Scene.CreateObject("LaunchPlan").AddComponent(new LaunchPlan { PlaySong = row.idLevel, Autoplay = true, QuitAfterResults = true });
            game.Host.StepUntil(() => plan.ShouldQuit, 20_000, "the results of the player's song");
            Assert.Null(plan.Problem);
            Assert.Equal(3, DATAMANAGER.instance.GetLevel_BestStar(row.idLevel));
            Assert.True(DATAMANAGER.instance.GetLevel_BestScore(row.idLevel) > 20);
            Assert.Equal("Drop Test", EndGameManager.instance.NameSongEndGame!.Text);
            // Song 1 belongs to the catalogue. Its score must stay at 0, or the run was saved
            // under the wrong id.
            Assert.Equal(0, DATAMANAGER.instance.GetLevel_BestScore(1));
        }

        using (var again = Start())
        {
            // Nothing is dropped in this second game, so the row and its best score must come from
            // the data folder and the store.
            var row = Assert.Single(MYSONGS.instance.RowsMy);
            Assert.Equal("Drop Test", row.NAMESONG!.Text);
            Assert.Equal(DATAMANAGER.instance.GetLevel_BestScore(row.idLevel).ToString(System.Globalization.CultureInfo.InvariantCulture), row.BESTSCORE!.Text);
        }
    }

    [Fact]
    public void AFileDroppedDuringARunIsAddedWhenTheMenuIsBack()
    {
        var file = Write("Mid Run.wav", new TestSong { StartBpm = 126, MusicSeconds = 25 }.Wav());
        using var game = Start();
        var songs = MYSONGS.instance;
        var plan = game.Engine.Scene.CreateObject("LaunchPlan").AddComponent(new LaunchPlan { PlaySong = 1, Autoplay = true, QuitAfterResults = true });
        // Waits until the run has really started, so that the drop below falls within it and not
        // in the menu.
        game.Host.StepUntil(() => PlayerController.isStartGame, 2_000, "the run");
        Assert.False(game.Engine.Scene.Find("MENUGAME")!.ActiveSelf);

        game.Host.Input.FeedDroppedFile(file);
        game.Host.StepUntil(() => plan.ShouldQuit, 20_000, "the results");
        // The results are showing but the menu is not back, so the dropped file must still be
        // waiting: no import has begun and no row was added.
        Assert.False(songs.IsImporting);
        Assert.Empty(songs.RowsMy);

        EndGameManager.instance.ButtonHome();
        // Going home is what releases the waiting file. The wait is for the import to begin;
        // StepWhileImporting then sees it to its end.
        game.Host.StepUntil(() => songs.IsImporting, 200, "the import once the menu is back");
        Assert.True(MENUGAMEMANAGER.instance.ListMy!.ActiveSelf);
        StepWhileImporting(game, songs);
        Assert.Equal(["Mid Run"], songs.RowsMy.Select(r => r.nameLevel));
    }

    [Fact]
    public void AFileThatIsNotASongSaysWhyAndLeavesTheListAsItWas()
    {
        var song = Write("Kept.wav", new TestSong { MusicSeconds = 25 }.Wav());
        var text = Write("shopping list.mp3", "eggs, milk, bread"u8.ToArray());
        using var game = Start();
        var songs = MYSONGS.instance;
        // One good song goes in first, so that the refusal can be shown to leave an existing list
        // and its folder untouched.
        game.Host.Input.FeedDroppedFile(song);
        game.Host.Step();
        StepWhileImporting(game, songs);

        game.Host.Input.FeedDroppedFile(text);
        game.Host.Step();
        StepWhileImporting(game, songs);

        Assert.Equal("CANNOT ADD SHOPPING LIST.MP3:\nthe file is not Ogg Vorbis, MP3 or WAV audio", songs.StripText);
        Assert.Equal(["Kept"], songs.RowsMy.Select(r => r.nameLevel));
        // Exactly one folder, that of the kept song: the refused file must not leave a staging
        // folder beside it.
        Assert.Single(Directory.GetDirectories(Path.Combine(data, MySongLibrary.FolderName)));

        // The same file again is the same song.
        game.Host.Input.FeedDroppedFile(song);
        game.Host.Step();
        StepWhileImporting(game, songs);
        Assert.Equal("ALREADY IN MY SONGS:\nKept", songs.StripText);
        Assert.Single(songs.RowsMy);

        // The result text stays for ResultSeconds and then gives way to the hint; the extra 0.1 s
        // steps past that limit.
        game.Host.StepSeconds(MYSONGS.ResultSeconds + 0.1);
        Assert.Equal(MYSONGS.HintText, songs.StripText);
    }

    [Fact]
    public void AFilePlacedInTheSongsFolderIsAddedAndARemovedSongTakesItsResultsWithIt()
    {
        using var game = StartWithFolderSong("Folder Song.wav", new TestSong { StartBpm = 118, MusicSeconds = 25 }, out var row);
        var songs = MYSONGS.instance;
        var id = row.idLevel;
        // Stores a score without playing, so that reading 0 after the removal proves it was wiped
        // and not simply never set.
        DATAMANAGER.instance.SetLevel_BestScore(id, 77);

        songs.ButtonRemove(row);
        Assert.True(songs.REMOVE!.ActiveSelf);
        Assert.Equal("Folder Song", songs.txtRemove!.Text);
        // Answering no must keep the song, and the dialog must be opened again before yes can
        // remove it.
        songs.ButtonRemoveNo();
        Assert.Single(songs.RowsMy);
        songs.ButtonRemove(row);
        songs.ButtonRemoveYes();
        game.Host.Step();

        Assert.Empty(songs.RowsMy);
        Assert.False(songs.REMOVE.ActiveSelf);
        Assert.False(Directory.Exists(Path.Combine(data, MySongLibrary.FolderName, id.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(0, DATAMANAGER.instance.GetLevel_BestScore(id));
        Assert.Equal(0, DATAMANAGER.instance.GetLevel(id));
    }

    [Fact]
    public void AFileStillBeingCopiedIntoTheSongsFolderIsAddedOnceWhole()
    {
        var folder = Directory.CreateDirectory(Path.Combine(data, MYSONGS.SongsFolderName)).FullName;
        var bytes = new TestSong { StartBpm = 120, MusicSeconds = 50 }.Wav();
        var path = Path.Combine(folder, "Slow Copy.wav");
        using var game = Start();
        var songs = MYSONGS.instance;

        // The copy goes on over several looks at the folder.
        using (var copy = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite))
        {
            foreach (var share in new[] { 0.3, 0.6 })
            {
                // Writes from the current position up to the given share of the file: first 0 to
                // 30 percent, then 30 to 60 percent. A scan follows each part, so the game sees
                // the file growing between looks.
                copy.Write(bytes, (int)copy.Position, (int)(bytes.Length * share) - (int)copy.Position);
                copy.Flush();
                game.Host.StepSeconds(MYSONGS.ScanSeconds + 0.1);
                StepWhileImporting(game, songs);
            }

            copy.Write(bytes, (int)copy.Position, bytes.Length - (int)copy.Position);
        }

        // Several looks are needed after the copy ends, because a file is taken once it has stood
        // still from one look to the next.
        for (var look = 0; look < 3; look++)
        {
            game.Host.StepSeconds(MYSONGS.ScanSeconds + 0.1);
            StepWhileImporting(game, songs);
        }

        var row = Assert.Single(songs.RowsMy);
        // The length shows that the whole file was imported. A song taken during the copy would
        // last about 15 or 30 s instead of 50.
        Assert.InRange(MYSONGS.Library!.Find(row.idLevel)!.seconds, 49.9, 50.1);
    }

    /// <summary>
    /// The service must be set before the boot, so that the menu reads its library and songs folder
    /// from the temporary data folder.
    /// </summary>
    private GameFixture Start()
    {
        var game = GameFixture.Shipped(store);
        game.Engine.SetService(new AppSystem(new DataFolder(data)));
        game.BootToMenu();
        return game;
    }

    [Fact]
    public void ASongWhoseAudioFileIsGoneSaysSoAndARetryFindsItOnceItIsBack()
    {
        using var game = StartWithFolderSong("Gone Song.wav", new TestSong { StartBpm = 120, MusicSeconds = 20 }, out var row);
        // Single fails if the song's folder holds no WAV or more than one, so the file moved away
        // is surely the song's audio.
        var audio = Directory.GetFiles(Path.Combine(data, MySongLibrary.FolderName, row.idLevel.ToString(System.Globalization.CultureInfo.InvariantCulture))).Single(f => f.EndsWith(".wav", StringComparison.Ordinal));
        // The new name no longer ends in ".wav" but stays in the same folder, so moving it back
        // restores the song exactly.
        var kept = audio + ".aside";
        File.Move(audio, kept);

        var bundles = ASSETBUNDLES.instance;
        row.LevelClick();
        // Gives the load time to fail and the error panel time to open before its texts are read.
        game.Host.StepSeconds(2);
        Assert.True(bundles.ErrorNetwork!.ActiveSelf);
        Assert.Equal("DOWNLOAD ERROR", bundles.txtLoading!.Text);
        Assert.Equal("SONG FILE MISSING", bundles.txtErrorTitle!.Text);
        Assert.Contains("Add the song again or remove it", bundles.txtErrorBody!.Text, StringComparison.Ordinal);
        Assert.Equal(DownloadProblem.Missing, bundles.LastProblem);

        // Retry looks in the song's folder again, never on the server.
        bundles.RetryButton();
        game.Host.StepSeconds(2);
        Assert.True(bundles.ErrorNetwork.ActiveSelf);
        Assert.Equal("SONG FILE MISSING", bundles.txtErrorTitle.Text);

        File.Move(kept, audio);
        bundles.RetryButton();
        // Reaching the gameplay object proves that the retry went on to start the run, and did
        // more than close the error panel.
        game.Host.StepUntil(() => LevelManager.instance.GAMEPLAY!.ActiveSelf, 2000, "the run of the song found again");
        Assert.False(bundles.ErrorNetwork.ActiveSelf);
    }

    // Starts with one song file in the songs folder and steps until the scan has added it.
    private GameFixture StartWithFolderSong(string file, TestSong song, out InfoLevel row)
    {
        Directory.CreateDirectory(Path.Combine(data, MYSONGS.SongsFolderName));
        // The name given to Write is a path relative to the data folder, so the file lands inside
        // the songs folder. It is there before the game starts and no longer changes when the scan
        // meets it.
        Write(Path.Combine(MYSONGS.SongsFolderName, file), song.Wav());
        var game = Start();
        game.Host.StepSeconds(MYSONGS.ScanSeconds + 0.1);
        StepWhileImporting(game, MYSONGS.instance);
        row = Assert.Single(MYSONGS.instance.RowsMy);
        return game;
    }

    // Steps frames until no import is queued or running (the worker runs beside them); returns the strip's texts.
    private static List<string> StepWhileImporting(GameFixture game, MYSONGS songs)
    {
        var texts = new List<string>();
        // The limit is in real time, not in stepped frames, because the import works on its own
        // thread and its speed does not depend on the number of steps.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // One step comes before the first look at IsImporting, so that the game has a frame in
        // which to begin a waiting import.
        game.Host.Step();
        while (songs.IsImporting && DateTime.UtcNow < deadline)
        {
            Thread.Yield();
            game.Host.Step();
            // Read after the step, so the last text collected is the one shown when the import
            // ended, along with the progress texts before it.
            texts.Add(songs.StripText);
        }

        // Tells a finished import from one cut off by the deadline, which would otherwise leave
        // callers checking a half-done list.
        Assert.False(songs.IsImporting);
        return texts;
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(data, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}

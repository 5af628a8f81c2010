/*
 * Plays the shipped game through its menu to check that a player's song keeps a separate chart and
 * separate results for EASY, NORMAL and HARD. Both tests begin with StartWithSong, which imports a
 * generated WAV and then calls Start to boot the game and open the player's list. The temporary
 * data folder and the in-memory store belong to the test, not to the game. Disposing one
 * GameFixture and calling Start again therefore acts as a restart on the same songs and results,
 * and files can be changed between the two.
 */
using System.Globalization;
using Rollbeat.Engine.Json;
using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Storage;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Menu;
using Rollbeat.Game.MySongs;
using Rollbeat.Game.SongList;
using Rollbeat.Game.Startup;
using Rollbeat.Tests.Shared.Audio;

namespace Rollbeat.Game.Tests.MySongs;

/// <summary>The difficulty toggle on a player's song's row: the chart played, the results kept per difficulty, kept across a restart.</summary>
public class MySongLevelStoryTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("rollbeat-levels-game-").FullName;
    private readonly KeyValueStore store = KeyValueStore.OpenInMemory();

    public void Dispose()
    {
        store.Dispose();
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void TheChosenDifficultyIsPlayedAndItsResultsAreKeptApartFromTheOthers()
    {
        int id;
        // The id is declared outside this block because the second game below must look up the
        // same song after this one is disposed.
        using (var game = StartWithSong(out var row))
        {
            id = row.idLevel;
            Assert.Equal(MySongLevel.Normal, MySongLevels.Chosen(id));
            Chip(row, MySongLevel.Hard).Click();
            Assert.Equal(MySongLevel.Hard, MySongLevels.Chosen(id));
            Assert.Equal("chip_on", Chip(row, MySongLevel.Hard).TargetGraphic is Image { Sprite: { } on } ? on.Name : null);
            Assert.Equal("chip_off", Chip(row, MySongLevel.Normal).TargetGraphic is Image { Sprite: { } off } ? off.Name : null);

            // The plan names the song but no difficulty, so the run has to take HARD from the
            // choice stored by the chip. The chip must therefore be clicked before the plan is
            // added.
            var plan = game.Engine.Scene.CreateObject("LaunchPlan").AddComponent(new LaunchPlan { PlaySong = id, Autoplay = true, QuitAfterResults = true });
            game.Host.StepUntil(() => SPAWNLEVEL.instance!.lstNote.Count > 0 && PlayerController.isStartGame, 20_000, "the HARD run");
            var hard = JsonValueNode.Parse(File.ReadAllText(Path.Combine(Folder(id), MySongLevels.ChartFile(MySongLevel.Hard))))["ListNote"].Count;
            var normal = JsonValueNode.Parse(File.ReadAllText(Path.Combine(Folder(id), MySongLibrary.ChartFile)))["ListNote"].Count;
            // Guards the next check: if both charts had the same number of notes, the count on the
            // track could not tell which one was loaded.
            Assert.NotEqual(normal, hard);
            // The track holds the HARD chart's notes and the win marker.
            Assert.Equal(hard + 1, SPAWNLEVEL.instance!.lstNote.Count);
            game.Host.StepUntil(() => plan.ShouldQuit, 20_000, "the results of the HARD run");
            Assert.Null(plan.Problem);

            // Kept under the HARD keys alone: NORMAL, EASY and every catalogue song are untouched.
            var best = store.GetInt("KEY_LEVEL_SCORE" + Num(id) + "_HARD");
            Assert.True(best > 20);
            Assert.Equal(3, store.GetInt("KEY_LEVEL_STAR" + Num(id) + "_HARD"));
            // NORMAL uses the bare key with no suffix, while EASY and HARD add their label. For
            // song 10001 the keys end in "10001", "10001_EASY" and "10001_HARD".
            Assert.Equal(0, store.GetInt("KEY_LEVEL_SCORE" + Num(id)));
            Assert.Equal(0, store.GetInt("KEY_LEVEL_SCORE" + Num(id) + "_EASY"));
            // This getter takes just the id, so it must itself resolve to the HARD key while HARD
            // is chosen.
            Assert.Equal(best, DATAMANAGER.instance!.GetLevel_BestScore(id));

            // The row shows the best of the difficulty chosen on it (the menu is behind the results, so straight to the toggle).
            MYSONGS.instance!.ChooseLevel(row, MySongLevel.Easy);
            Assert.Equal("0", row.BESTSCORE!.Text);
            // Goes back to HARD last, because the restart below expects HARD to be the stored
            // choice.
            MYSONGS.instance.ChooseLevel(row, MySongLevel.Hard);
            Assert.Equal(Num(best), row.BESTSCORE.Text);
        }

        using (var again = Start())
        {
            var row = Assert.Single(MYSONGS.instance!.RowsMy);
            Assert.Equal(MySongLevel.Hard, MySongLevels.Chosen(id));
            Assert.Equal(Num(store.GetInt("KEY_LEVEL_SCORE" + Num(id) + "_HARD")), row.BESTSCORE!.Text);

            // Removing the song takes every difficulty's results with it.
            MYSONGS.instance.ButtonRemove(row);
            MYSONGS.instance.ButtonRemoveYes();
            // A key that was never written also reads as 0, as EASY showed above, so 0 here means
            // the result is gone.
            Assert.Equal(0, store.GetInt("KEY_LEVEL_SCORE" + Num(id) + "_HARD"));
            Assert.Equal(0, store.GetInt(MySongLevels.KeyChosen + Num(id)));
        }
    }

    [Fact]
    public void ASongFromBeforeTheThreeChartsGetsThemLaidWhenOneIsChosen()
    {
        int id;
        // This game runs just to import the song and learn its id. It is disposed before the chart
        // files are deleted, so the next start meets a folder that holds the NORMAL chart alone.
        using (var game = StartWithSong(out var row))
        {
            id = row.idLevel;
        }

        File.Delete(Path.Combine(Folder(id), MySongLevels.ChartFile(MySongLevel.Easy)));
        File.Delete(Path.Combine(Folder(id), MySongLevels.ChartFile(MySongLevel.Hard)));
        var normal = File.ReadAllText(Path.Combine(Folder(id), MySongLibrary.ChartFile));
        using (var again = Start())
        {
            var songs = MYSONGS.instance!;
            var row = Assert.Single(songs.RowsMy);
            Chip(row, MySongLevel.Easy).Click();
            // The click starts the laying and returns. The choice stays on NORMAL until the charts
            // exist, so a run never meets a chosen difficulty without its file.
            Assert.True(songs.IsLayingLevel);
            Assert.Equal(MySongLevel.Normal, MySongLevels.Chosen(id));
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // Frames must keep stepping for the game to take up the finished charts. If the
            // deadline ends the loop first, the check of the chosen level below fails instead of
            // the test hanging.
            while (songs.IsLayingLevel && DateTime.UtcNow < deadline)
            {
                Thread.Yield();
                again.Host.Step();
            }

            Assert.Equal(MySongLevel.Easy, MySongLevels.Chosen(id));
            // EASY was asked for, yet HARD is there too: one request lays both missing charts.
            Assert.True(File.Exists(Path.Combine(Folder(id), MySongLevels.ChartFile(MySongLevel.Hard))));
            Assert.Equal(File.ReadAllText(Path.Combine(Folder(id), MySongLevels.ChartFile(MySongLevel.Easy))), MYSONGS.ChartText(id));
            // Laying the missing charts must leave the NORMAL file as it was, since the results
            // already kept for NORMAL were earned on it.
            Assert.Equal(normal, File.ReadAllText(Path.Combine(Folder(id), MySongLibrary.ChartFile)));
        }
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Finds the chip by its object name, "Level" followed by the difficulty's label. Renaming that
    /// object in the row breaks these tests with a null reference.
    /// </summary>
    private static Button Chip(InfoLevel row, MySongLevel level) =>
        row.GameObject.Transform.Find("Level" + MySongLevels.Label(level))!.GameObject.GetComponent<Button>()!;

    private string Folder(int id) => Path.Combine(data, MySongLibrary.FolderName, Num(id));

    /// <summary>
    /// The data folder service is set before booting, so that the menu loads its songs from the
    /// temporary folder.
    /// </summary>
    private GameFixture Start()
    {
        var game = GameFixture.Shipped(store);
        game.Engine.SetService(new AppSystem(new DataFolder(data)));
        game.BootToMenu();
        MENUGAMEMANAGER.instance!.ButtonMy_Click(null);
        game.Host.Step();
        return game;
    }

    /// <summary>
    /// Imports straight into the library before the game exists, so the row comes from the menu's
    /// load and not from a drop or a folder scan.
    /// </summary>
    private GameFixture StartWithSong(out InfoLevel row)
    {
        var file = Path.Combine(data, "Level Test.wav");
        File.WriteAllBytes(file, new TestSong { StartBpm = 124, MusicSeconds = 25 }.Wav());
        SongImport.Import(file, MySongLibrary.InDataFolder(data));
        var game = Start();
        row = Assert.Single(MYSONGS.instance!.RowsMy);
        return game;
    }
}

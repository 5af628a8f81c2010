/*
 * Checks the desktop program's command line at two levels. The parsing tests call
 * DesktopCommandLine.Parse with in-memory writers and look at the options, the exit code and the
 * printed text. The others go through DesktopProgram, mostly as whole headless runs on a data
 * folder, and then check the exit code, the log and what was saved on disk. Exit code 0 means
 * success or help, 2 a refused command line and 1 a refused import. The class shares the
 * in-process game collection with the window tests.
 */
namespace Rollbeat.Desktop.Tests;

[Collection(InProcessGame.Name)]
public sealed class CommandLineTests
{
    /// <summary>
    /// The scene names Parse accepts in the parsing tests. The row for 'nowhere' depends on this
    /// list, so a name added here becomes valid for them.
    /// </summary>
    private static readonly string[] Scenes = ["OpenGame", "Gameplay", "track", "authoring", "showcase"];

    /// <summary>
    /// Each row pairs arguments with a fragment of the error they must give. Besides malformed and
    /// out-of-range values, many rows hold options that are fine alone but lack a partner or clash
    /// with one: --run-seconds 10 fails for want of --play, and with --play 1 a value of 0 still
    /// fails for not being positive.
    /// </summary>
    public static TheoryData<string[], string> BadArguments => new()
    {
        { ["--fps", "0"], "--fps must be between 1 and 1000" },
        { ["--fps", "fast"], "fast" },
        { ["--window", "540"], "--window must be" },
        { ["--window", "10x10"], "--window must be" },
        { ["--window", "540x-960"], "--window must be" },
        { ["--frames", "0"], "--frames must be at least 1" },
        { ["--scene", "nowhere"], "no scene named 'nowhere'" },
        { ["--content-url", "file:///etc/passwd"], "--content-url must be an http or https address" },
        { ["--content-url", "not a url"], "--content-url must be an http or https address" },
        { ["--headless", "--screenshot", "a.png"], "--screenshot needs a window" },
        { ["--bogus"], "--bogus" },
        { ["--play", "1", "--autoplay", "mouse"], "--autoplay plays through the pointer, keys or pad, not 'mouse'" },
        { ["--seed"], "--seed" },
        { ["--seed", "abc"], "--seed takes a whole number, not 'abc'" },
        { ["--frames", "1.5"], "--frames takes a whole number, not '1.5'" },
        { ["--play", "0"], "--play must name a song id" },
        { ["--quit-after-results"], "--quit-after-results goes with --play" },
        { ["--song", "2"], "--song goes with --scene track" },
        { ["--play", "2", "--scene", "showcase"], "--play starts the game" },
        { ["--miss", "3"], "--miss takes a note index" },
        { ["--scene", "authoring"], "--scene authoring needs --song N" },
        { ["--scene", "authoring", "--song", "0"], "--song must name a song id from 1" },
        { ["--resources", "res"], "--resources and --bpm go with --scene authoring" },
        { ["--scene", "authoring", "--song", "2", "--bpm", "1000"], "--bpm must be between 20 and 400" },
        { ["--hitch", "300"], "--hitch must be MS@SECONDS" },
        { ["--hitch", "many@5"], "'many@5'" },
        { ["--hitch", "0@5"], "--hitch must be MS@SECONDS" },
        { ["--hitch", "300@-2"], "--hitch must be MS@SECONDS" },
        { ["--hitch", "300@song:"], "--hitch must be MS@SECONDS" },
        { ["--run-seconds", "10"], "--run-seconds takes a positive number of seconds and goes with --play" },
        { ["--play", "1", "--run-seconds", "0"], "--run-seconds takes a positive" },
        { ["--chart", "level_4.json"], "--chart goes with --play" },
        { ["--play", "4", "--chart", "no-such-folder/level_4.json"], "--chart: cannot read the file" },
        { ["--import", "a.mp3", "--play", "2"], "--import adds a song and quits" },
        { ["--watch-video", "--play", "4"], "--watch-video watches a video from the menu and quits" },
        { ["--watch-video", "--ads", "instant"], "--watch-video watches a video from the menu and quits" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void BadArgumentsPrintTheErrorAndTheUsageAndExitWith2(string[] args, string expected)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var options = DesktopCommandLine.Parse(args, Scenes, output, error, out var exit);

        // Null options tell the caller not to start, and the exit code says why: 2 here, 0 for
        // help.
        Assert.Null(options);
        Assert.Equal(2, exit);
        var text = error.ToString();
        Assert.Contains(expected, text, StringComparison.Ordinal);
        // A 'System.' in the text would mean that a .NET type name or raw exception had reached
        // the user in place of a plain message.
        Assert.DoesNotContain("System.", text, StringComparison.Ordinal);
        Assert.Contains("--window", text, StringComparison.Ordinal);
        Assert.Contains("Usage", text, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var args = new[]
        {
            "--data-dir", "saves", "--content-url", "http://127.0.0.1:8080/content/", "--fps", "90", "--window", "720x1280",
            "--fullscreen", "--seed", "7", "--frames", "240", "--screenshot", "shot.png", "--scene", "Gameplay",
        };

        var options = DesktopCommandLine.Parse(args, Scenes, TextWriter.Null, TextWriter.Null, out var exit);

        Assert.Equal(0, exit);
        // The options are compared as a whole, so an argument that also changed an unrelated
        // setting would fail. WindowGiven is expected as well: --window records that it was used,
        // besides its size.
        Assert.Equal(
            new DesktopOptions
            {
                DataDir = "saves",
                ContentUrl = new Uri("http://127.0.0.1:8080/content/"),
                Fps = 90,
                WindowWidth = 720,
                WindowHeight = 1280,
                WindowGiven = true,
                Fullscreen = true,
                Seed = 7,
                Frames = 240,
                Screenshot = "shot.png",
                Scene = "Gameplay",
            },
            options);
    }

    [Fact]
    public void StallsAreReadInAnyOrderAndEachIsDueOnceWhenTheGameReachesIt()
    {
        var options = DesktopCommandLine.Parse(["--play", "2", "--hitch", "300@10", "--hitch", "50@2.5", "--hitch", "20@10", "--run-seconds", "12.5"], Scenes, TextWriter.Null, TextWriter.Null, out var exit);

        Assert.Equal(0, exit);
        // The list keeps the order of the command line, not of time; sorting out what is due is
        // left to the plan.
        Assert.Equal([new Hitch(300, 10), new Hitch(50, 2.5), new Hitch(20, 10)], options!.Hitches);
        Assert.Equal(12.5, options.RunSeconds);
        var plan = new HitchPlan(options.Hitches);
        // One plan is asked at rising times and forgets a stall once it has handed it out. At 2.5
        // it gives 50, at 9.9 nothing, at 10.0 both stalls of that second together, 300 + 20 =
        // 320, and at 30.0 nothing is left.
        Assert.Equal([0, 50, 0, 320, 0], new[] { 2.0, 2.5, 9.9, 10.0, 30.0 }.Select(t => plan.TakeDue(t)));
    }

    [Fact]
    public void AStallInSongTimeWaitsForARunAndItsSongNotForTheGameClock()
    {
        var options = DesktopCommandLine.Parse(["--play", "2", "--hitch", "300@song:8", "--hitch", "40@3"], Scenes, TextWriter.Null, TextWriter.Null, out var exit);

        Assert.Equal(0, exit);
        // The 'song:' prefix sets InSong, so 8 is a position in the song, while the plain 3 stays
        // on the game clock.
        Assert.Equal([new Hitch(300, 8, InSong: true), new Hitch(40, 3)], options!.Hitches);
        var plan = new HitchPlan(options.Hitches);

        // (game seconds, song seconds or none while no run is on) -> milliseconds due
        (double Game, double? Song, int Due)[] frames = [(2, null, 0), (20, null, 40), (21, 7.9, 0), (22, 8.0, 300), (23, 9, 0)];
        // The frames must be asked in order, as the plan remembers what it has given. At game
        // second 20 only the 40 is due: the clock is past 8, but no song is on. At song second 7.9
        // the 300 still waits, at 8.0 it comes, and at 9 it does not come again.
        Assert.Equal(frames.Select(f => f.Due), frames.Select(f => plan.TakeDue(f.Game, f.Song)));
    }

    [Fact]
    public void NoArgumentsOpenTheDefaultWindowOnTheGame()
    {
        var options = DesktopCommandLine.Parse([], Scenes, TextWriter.Null, TextWriter.Null, out var exit);

        Assert.Equal(0, exit);
        Assert.Equal(new DesktopOptions(), options);
        // The comparison above would follow any change of the defaults; this one pins the window
        // size and the first scene to fixed values.
        Assert.Equal((540, 960, "OpenGame"), (options!.WindowWidth, options.WindowHeight, options.Scene));
    }

    [Fact]
    public void ThePlayOptionsAreReadAndTheTrackViewDefaultsToSongOne()
    {
        // --autoplay takes an optional word. Followed directly by another option it must not
        // swallow it, so --quit-after-results still counts and the mode stays at the pointer.
        var play = DesktopCommandLine.Parse(["--play", "4", "--autoplay", "--quit-after-results", "--miss", "12"], Scenes, TextWriter.Null, TextWriter.Null, out var exit);
        Assert.Equal(0, exit);
        Assert.Equal((4, true, true, 12), (play!.Play, play.Autoplay, play.QuitAfterResults, play.Miss));

        Assert.Equal(Rollbeat.Game.Gameplay.AutoplayMode.Pointer, play.AutoplayMode);
        // With a word after it, the same option picks the mode. The pointer is included, so naming
        // the default is accepted too.
        foreach (var (how, mode) in new[] { ("keys", Rollbeat.Game.Gameplay.AutoplayMode.Keys), ("pad", Rollbeat.Game.Gameplay.AutoplayMode.Pad), ("pointer", Rollbeat.Game.Gameplay.AutoplayMode.Pointer) })
        {
            var driven = DesktopCommandLine.Parse(["--play", "4", "--autoplay", how, "--headless"], Scenes, TextWriter.Null, TextWriter.Null, out exit);
            Assert.Equal((0, true, mode, true), (exit, driven!.Autoplay, driven.AutoplayMode, driven.Headless));
        }

        // The track view needs a song but not the option: without --song it gets 1, unlike the
        // authoring scene, which refuses to start without one.
        var track = DesktopCommandLine.Parse(["--scene", "track"], Scenes, TextWriter.Null, TextWriter.Null, out exit);
        Assert.Equal(0, exit);
        Assert.Equal(1, track!.Song);
    }

    [Fact]
    public void HelpIsShownAndExitsCleanly()
    {
        var output = new StringWriter();

        var options = DesktopCommandLine.Parse(["--help"], Scenes, output, TextWriter.Null, out var exit);

        // Help gives null options just as an error does, so a caller must go by the exit code. The
        // text is expected on the normal output, not among the errors.
        Assert.Null(options);
        Assert.Equal(0, exit);
        Assert.Contains("--bench-render", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheProgramRunsHeadlessForANumberOfFramesAndExits0()
    {
        // The folder has a fixed name and stays after the test, so a run can find data from an
        // earlier one; only the exit code is checked.
        var exit = DesktopProgram.Run(["--headless", "--frames", "30", "--data-dir", Path.Combine(Path.GetTempPath(), "rollbeat-cli-test")], TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, exit);
    }

    [Fact]
    public void EachStartDrawsANewSeedAndLogsItAndSeedFixesIt()
    {
        var seeds = new List<int>();
        // Two starts without a seed and one with 7, each on a fresh data folder, so nothing saved
        // by one start can reach the next.
        foreach (var given in new int?[] { null, null, 7 })
        {
            var log = new StringWriter();
            var options = new DesktopOptions { Seed = given, DataDir = Directory.CreateTempSubdirectory("rollbeat-seed-").FullName };
            var engine = DesktopProgram.CreateEngine(options, log);
            (engine.GetService<Rollbeat.Engine.Storage.IKeyValueStore>() as IDisposable)?.Dispose();
            seeds.Add(engine.Settings.Seed);
            // The space after the number is part of the check: without it, seed 7 would also match
            // a log line for seed 71.
            Assert.Contains($"random seed {engine.Settings.Seed} ", log.ToString(), StringComparison.Ordinal);
        }

        Assert.NotEqual(seeds[0], seeds[1]);
        Assert.Equal(7, seeds[2]);
    }

    /// <summary>
    /// The flag says whether the run should clear the song. Only the planned miss loses it; the
    /// three ways of driving the game must all end in a full clear.
    /// </summary>
    public static TheoryData<string[], bool> PlayedRuns => new()
    {
        { ["--autoplay"], true },
        { ["--autoplay", "--miss", "5"], false },
        { ["--autoplay", "keys"], true },
        { ["--autoplay", "pad"], true },
    };

    // Song 4 is locked: the run plays it without unlocking it. A planned miss ends the run: autoplay
    // declines the continue offer, the results come, the program quits with the lost run saved.
    [Theory]
    [MemberData(nameof(PlayedRuns))]
    public void ASongPlayedHeadlessFromTheCommandLineIsDownloadedSavedAndQuitsAfterItsResults(string[] extra, bool cleared)
    {
        var dir = Directory.CreateTempSubdirectory("rollbeat-play-");
        try
        {
            var log = new StringWriter();
            // The frame count is a ceiling that stops a stuck run from going on for ever. Reaching
            // it can also end in exit code 0, so the code alone proves little; the saved score and
            // stars below show that the results came.
            var exit = DesktopProgram.Run([.. extra, "--play", "4", "--quit-after-results", "--headless", "--frames", "200000", "--data-dir", dir.FullName], TextWriter.Null, log);

            Assert.Equal(0, exit);
            Assert.True(File.Exists(Path.Combine(dir.FullName, "song_4")), log.ToString());
            // Opened only after Run has returned, and closed at the end of the try block, before
            // the finally block deletes the folder that holds it.
            using var store = Rollbeat.Engine.Storage.KeyValueStore.OpenInFolder(dir.FullName);
            var score = store.GetInt("KEY_LEVEL_SCORE4");
            // A run lost at its planned miss must still save the few points made before it, hence
            // above 0 but below 20, while a cleared song passes 100.
            Assert.True(cleared ? score > 100 : score is > 0 and < 20, $"best score {score}");
            Assert.Equal(cleared ? 3 : 0, store.GetInt("KEY_LEVEL_STAR4"));
            Assert.Equal(4, store.GetInt("KEY_LEVEL_SELECTED"));
            Assert.Equal(0, store.GetInt("KEY_LEVEL4"));
            // The notice that song 4 is locked is expected, so it is cut out first; a launch
            // message of another kind still fails the test.
            Assert.DoesNotContain("launch: ", log.ToString().Replace("launch: song 4 is locked", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void TheRecorderOfASongBeyondTheCatalogueIsRefusedBeforeItsSceneOpens()
    {
        var error = new StringWriter();
        // 13 is the first id past the catalogue's 12. It is a well-formed song id, yet the answer
        // is the same exit code 2 as for a malformed command line.
        var exit = DesktopProgram.Run(["--scene", "authoring", "--song", "13", "--headless", "--frames", "5", "--data-dir", Path.Combine(Path.GetTempPath(), "rollbeat-cli-test")], TextWriter.Null, error);

        Assert.Equal(2, exit);
        Assert.Contains("there is no song 13: the song catalogue has songs 1 to 12", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheRecorderRunsHeadlessWritingIntoTheResourcesItIsGiven()
    {
        var dir = Directory.CreateTempSubdirectory("rollbeat-author-");
        try
        {
            var log = new StringWriter();
            // The data folder lies inside the resources folder, so one delete clears both.
            var exit = DesktopProgram.Run(["--scene", "authoring", "--song", "5", "--resources", dir.FullName, "--headless", "--frames", "30", "--data-dir", Path.Combine(dir.FullName, "data")], TextWriter.Null, log);

            Assert.Equal(0, exit);
            Assert.Contains("charts written to " + Path.Combine(dir.FullName, "LevelMap"), log.ToString(), StringComparison.Ordinal);
            // The recorder gets a data folder of its own, so a progress file there could only come
            // from this run.
            Assert.False(File.Exists(Path.Combine(dir.FullName, "data", "progress.db")), "the recorder keeps no progress");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void AnImportedFilePrintsItsLineIsPlayedByItsIdAndARefusedOneExits1WithItsReason()
    {
        var dir = Directory.CreateTempSubdirectory("rollbeat-import-");
        try
        {
            var song = Path.Combine(dir.FullName, "Command Line.wav");
            // Generated audio at a known tempo: 126 BPM and 25 seconds of music. The title in the
            // printed line comes from the file's name, not from the audio.
            File.WriteAllBytes(song, new Rollbeat.Tests.Shared.Audio.TestSong { StartBpm = 126, MusicSeconds = 25 }.Wav());
            var junk = Path.Combine(dir.FullName, "junk.ogg");
            File.WriteAllText(junk, "no audio here");
            var data = Path.Combine(dir.FullName, "data");

            var output = new StringWriter();
            var exit = DesktopProgram.Run(["--import", song, "--data-dir", data], output, TextWriter.Null);
            var error = new StringWriter();
            // The refused import uses the same data folder as the good one, so the playing below
            // also shows that it left the first song intact.
            var refused = DesktopProgram.Run(["--import", junk, "--data-dir", data], TextWriter.Null, error);

            Assert.Equal(0, exit);
            // The tempo is measured from the audio, so any value from 120.0 to 129.9 passes for
            // the true 126. The anchors at both ends allow this one line and no other output.
            Assert.Matches(@"^imported 10001: Command Line tempo 12\d\.\d BPM, \d+ notes, \d+ sections, difficulty \d+\.\d\r?\n$", output.ToString());
            Assert.Equal(1, refused);
            Assert.Contains("not Ogg Vorbis, MP3 or WAV audio", error.ToString(), StringComparison.Ordinal);

            var log = new StringWriter();
            // A separate run that knows the song only by the id the import printed, so it has to
            // find it again in the data folder.
            Assert.Equal(0, DesktopProgram.Run(["--play", "10001", "--autoplay", "--quit-after-results", "--headless", "--frames", "200000", "--data-dir", data], TextWriter.Null, log));
            using var store = Rollbeat.Engine.Storage.KeyValueStore.OpenInFolder(data);
            Assert.Equal(3, store.GetInt("KEY_LEVEL_STAR10001"));
            // Unlike the locked song 4, an imported song must start without a launch message of
            // any kind.
            Assert.DoesNotContain("launch: ", log.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}

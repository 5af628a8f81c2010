/*
 * Turns the argument array into a DesktopOptions record, or into a list of errors with an exit
 * code. Parse declares the options, lets System.CommandLine read them, then passes the record
 * through Check, CheckPlay, CheckAuthoring, CheckAds and CheckTiming. Each of these returns an
 * updated copy and adds its complaints to one shared list, so a user sees the mistakes they find
 * together. The order matters, because later checks read values that earlier ones stored, such as
 * Play, Scene and Ads. A record built along the way may hold bad values, and it leaves Parse only
 * when the list is empty.
 */
using System.CommandLine;
using System.Globalization;
using System.Numerics;

namespace Rollbeat.Desktop;

/// <summary>The program's command line: parsed, checked, and a usage message when it is wrong.</summary>
public static class DesktopCommandLine
{
    /// <summary>
    /// Parses <paramref name="args"/>. Returns null with an exit code when the program should stop
    /// here (help shown: 0; bad arguments: 2, with the errors and the usage on <paramref name="error"/>).
    /// </summary>
    public static DesktopOptions? Parse(string[] args, IReadOnlyCollection<string> scenes, TextWriter output, TextWriter error, out int exitCode)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for saved progress and the download cache", HelpName = "DIR" };
        var contentUrl = new Option<string>("--content-url") { Description = "Content server to use instead of the embedded one", HelpName = "URL" };
        // Whole yields a nullable value, so an option left out is null and can be told apart from
        // a given 0.
        var fps = Whole<int>("--fps", "Frame-rate cap for this run (default: the cap chosen in the settings)");
        var window = new Option<string>("--window") { Description = "Window size in pixels for this run (default: the size it was left at, 540x960 at first)", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (default: as it was left; F11 toggles)" };
        var seed = Whole<int>("--seed", "Seed of the game's random numbers (default: a new one each start, printed in the log)");
        var headless = new Option<bool>("--headless") { Description = "No window, silent audio, frames as fast as possible" };
        var frames = Whole<long>("--frames", "Quit after N frames");
        var screenshot = new Option<string>("--screenshot") { Description = "Write the last frame to a PNG file at quit", HelpName = "FILE" };
        var scene = new Option<string>("--scene") { Description = $"Scene to start in: {string.Join(", ", scenes)}", HelpName = "NAME" };
        var bench = new Option<bool>("--bench-render") { Description = "Measure the renderer against a bare drawing loop and quit" };
        var play = Whole<int>("--play", "Enter song N from the menu, as a click on its row does (its pack downloaded if needed; a locked song is played for this run only)");
        var song = Whole<int>("--song", "With --scene track: the song whose track is built; with --scene authoring: the song to chart");
        var resources = new Option<string>("--resources") { Description = "With --scene authoring: the game resources to write the chart into (default: those of the project above the working folder)", HelpName = "DIR" };
        var bpm = new Option<double?>("--bpm") { Description = "With --scene authoring: the song's tempo for the beat grid (default: its beat-grid file)", HelpName = "N" };
        var chart = new Option<string>("--chart") { Description = "With --play: build the run from this chart file instead of the song's own", HelpName = "FILE" };
        // ZeroOrOne lets --autoplay stand alone; CheckPlay then has to tell a bare option from an
        // absent one.
        var autoplay = new Option<string>("--autoplay") { Description = "Let the autoplay driver play the run: through the pointer (default), the keys or the gamepad", HelpName = "pointer|keys|pad", Arity = ArgumentArity.ZeroOrOne };
        var quitAfterResults = new Option<bool>("--quit-after-results") { Description = "With --play: quit once the results panel has slid in" };
        var sync = new Option<bool>("--sync-report") { Description = "With --play: print at quit how closely the ball kept time with the music" };
        var miss = Whole<int>("--miss", "With --autoplay: miss note N on purpose (counting from 0), or the first note after it that can end the run");
        var ads = new Option<string>("--ads") { Description = "Rewarded videos: real (the game's ad unit), instant (rewards granted at once, no video), test (the test ad unit)", HelpName = "MODE" };
        var import = new Option<string>("--import") { Description = "Add an audio file (Ogg, MP3, WAV) to MY SONGS, print one line and quit", HelpName = "FILE" };
        var adSeconds = new Option<double?>("--ad-seconds") { Description = "Seconds a rewarded video runs before it pays (default 15)", HelpName = "S" };
        var runSeconds = new Option<double?>("--run-seconds") { Description = "With --play: quit once the run's song has played N seconds, or when the run ends before that", HelpName = "N" };
        var watchVideo = new Option<bool>("--watch-video") { Description = "Once the menu is live, watch its free-diamonds video to the end, check the reward, and quit" };
        // An array, so that the option can be repeated; CheckTiming parses each text on its own.
        var hitch = new Option<string[]>("--hitch") { Description = "Stall the main thread for MS milliseconds once the game has run SECONDS, or with song: once a run's song has played them (repeatable)", HelpName = "MS@[song:]SECONDS" };
        // An option has to be listed here as well as declared above, or the parser treats its name
        // as unknown.
        var root = new RootCommand("Rollbeat: roll the ball to the beat.")
        {
            dataDir, contentUrl, fps, window, fullscreen, seed, headless, frames, screenshot, scene, bench, play, chart, song, autoplay, quitAfterResults, miss, sync, ads, adSeconds, resources, bpm, runSeconds, hitch, import, watchVideo,
        };

        var result = root.Parse(args);
        if (CommandLineUsage.Answered(result, output, error, out exitCode))
        {
            return null;
        }

        // Copied into a list of our own, because the checks below add to it.
        var errors = result.Errors.Select(e => e.Message).ToList();

        var options = new DesktopOptions();
        // Values are read only when parsing itself found nothing wrong. A mistyped number is thus
        // reported alone, without complaints that follow from its missing value.
        if (errors.Count == 0)
        {
            options = Check(result, errors, scenes, dataDir, contentUrl, fps, window, fullscreen, seed, headless, frames, screenshot, scene, bench);
            // This has to come before the --chart, --miss, --run-seconds and --watch-video checks,
            // which look at Play or Autoplay. Miss and Chart are stored unchecked here and judged
            // just below.
            options = CheckPlay(result, errors, options, play, song, autoplay, quitAfterResults) with { Miss = result.GetValue(miss), SyncReport = result.GetValue(sync), Chart = result.GetValue(chart) };
            options = CheckAuthoring(result, errors, options, resources, bpm);
            // The file is opened only when --play is present; without it the missing --play is the
            // error, whether or not the file exists.
            if (options.Chart is { } file && (options.Play == null || !Readable(file)))
            {
                errors.Add(options.Play == null ? "--chart goes with --play" : $"--chart: cannot read the file '{file}'");
            }

            // Note 0 is valid, being the first; -1 is refused, and so is any index without
            // --autoplay.
            if (options.Miss != null && (!options.Autoplay || options.Miss < 0))
            {
                errors.Add("--miss takes a note index from 0 and goes with --autoplay");
            }

            options = CheckAds(result, errors, options, ads, adSeconds) with { Import = result.GetValue(import) };
            options = CheckTiming(result, errors, options, runSeconds, hitch);
            // An empty path or one with a NUL character can't name a file, so it is refused here
            // as a usage error.
            if (options.Import != null && (options.Import.Length == 0 || options.Import.IndexOf('\0') >= 0))
            {
                errors.Add("--import takes the path of an audio file");
            }

            options = options with { WatchVideo = result.GetValue(watchVideo) };
            // Needs Play, Import, Ads and Scene already filled in. The instant mode is excluded
            // because it grants rewards without a video to watch, while real and test both pass.
            if (options.WatchVideo && (options.Play != null || options.Import != null || options.Ads == "instant" || options.Scene is not (Rollbeat.Game.Scenes.SceneNames.Boot or Rollbeat.Game.Scenes.SceneNames.Gameplay)))
            {
                errors.Add("--watch-video watches a video from the menu and quits: leave out --play, --import, --scene and --ads instant");
            }

            if (options.Import != null && options.Play != null)
            {
                errors.Add("--import adds a song and quits; play it with --play in a second start");
            }
        }

        // Errors from the parser and from the checks end here alike; the record built so far is
        // dropped.
        if (errors.Count > 0)
        {
            exitCode = CommandLineUsage.Refuse(root, errors, error);
            return null;
        }

        exitCode = 0;
        return options;
    }

    /// <summary>
    /// Builds the first record from the options that stand mostly on their own. It returns a record
    /// even when it has added errors, so the caller must look at the list before using it.
    /// </summary>
    private static DesktopOptions Check(
        ParseResult r,
        List<string> errors,
        IReadOnlyCollection<string> scenes,
        Option<string> dataDir,
        Option<string> contentUrl,
        Option<int?> fps,
        Option<string> window,
        Option<bool> fullscreen,
        Option<int?> seed,
        Option<bool> headless,
        Option<long?> frames,
        Option<string> screenshot,
        Option<string> scene,
        Option<bool> bench)
    {
        // A null here means the option was not given and is kept as such, except for Scene, which
        // gets its default now so that the checks below see the scene that will really start.
        var options = new DesktopOptions
        {
            DataDir = r.GetValue(dataDir),
            Fps = r.GetValue(fps),
            Fullscreen = r.GetValue(fullscreen),
            Seed = r.GetValue(seed),
            Headless = r.GetValue(headless),
            Frames = r.GetValue(frames),
            Screenshot = r.GetValue(screenshot),
            Scene = r.GetValue(scene) ?? DesktopProgram.DefaultScene,
            BenchRender = r.GetValue(bench),
        };

        // Null means no folder was named and passes; an empty name or one with a NUL character
        // does not.
        if (options.DataDir is { } d && (d.Length == 0 || d.IndexOf('\0') >= 0))
        {
            errors.Add("--data-dir must name a folder");
        }

        if (r.GetValue(contentUrl) is { } url)
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                options = options with { ContentUrl = uri };
            }
            else
            {
                errors.Add($"--content-url must be an http or https address, not '{url}'");
            }
        }

        // A relational pattern doesn't match null, so leaving --fps out passes. 0 is an error, not
        // a way to ask for no cap.
        if (options.Fps is < 1 or > 1000)
        {
            errors.Add("--fps must be between 1 and 1000");
        }

        if (options.Frames is < 1)
        {
            errors.Add("--frames must be at least 1");
        }

        if (r.GetValue(window) is { } size)
        {
            if (TryParseSize(size, out var w, out var h))
            {
                // WindowGiven records that the size came from the command line, which the two
                // numbers alone could not show.
                options = options with { WindowWidth = w, WindowHeight = h, WindowGiven = true };
            }
            else
            {
                errors.Add($"--window must be WIDTHxHEIGHT between 180x320 and 8192x8192, not '{size}'");
            }
        }

        // Names are compared exactly, so a different case is refused. The default scene goes
        // through the same test and must therefore be in the list too.
        if (!scenes.Contains(options.Scene, StringComparer.Ordinal))
        {
            errors.Add($"no scene named '{options.Scene}'; scenes: {string.Join(", ", scenes)}");
        }

        if (options.Headless && options.Screenshot != null)
        {
            errors.Add("--screenshot needs a window; leave out --headless");
        }

        if (options.Headless && options.BenchRender)
        {
            errors.Add("--bench-render needs a window; leave out --headless");
        }

        // Matches only an empty string; null, meaning no screenshot was asked for, passes.
        if (options.Screenshot is { Length: 0 })
        {
            errors.Add("--screenshot must name a file");
        }

        return options;
    }

    private static DesktopOptions CheckPlay(ParseResult r, List<string> errors, DesktopOptions options, Option<int?> play, Option<int?> song, Option<string> autoplay, Option<bool> quitAfterResults)
    {
        var how = r.GetResult(autoplay);
        // Three cases: no --autoplay leaves the result null and the mode at "pointer" unused; a
        // bare --autoplay has a result but no value and also means "pointer"; "--autoplay keys"
        // gives "keys".
        var mode = how == null ? "pointer" : r.GetValue(autoplay) ?? "pointer";
        options = options with
        {
            Play = r.GetValue(play),
            Song = r.GetValue(song),
            Autoplay = how != null,
            AutoplayMode = mode switch
            {
                "keys" => Rollbeat.Game.Gameplay.AutoplayMode.Keys,
                "pad" => Rollbeat.Game.Gameplay.AutoplayMode.Pad,
                _ => Rollbeat.Game.Gameplay.AutoplayMode.Pointer,
            },
            QuitAfterResults = r.GetValue(quitAfterResults),
        };
        // The switch above maps an unknown word to Pointer, so this error is what keeps a typo
        // from quietly playing through the pointer. The words are case-sensitive.
        if (mode is not ("pointer" or "keys" or "pad"))
        {
            errors.Add($"--autoplay plays through the pointer, keys or pad, not '{mode}'");
        }

        if (options.Play is < 1)
        {
            errors.Add("--play must name a song id from 1");
        }

        // Both ends are checked, so 0 and 10000 are refused; null passes and is dealt with by
        // scene below.
        if (options.Song is < 1 or > 9999)
        {
            errors.Add("--song must name a song id from 1");
        }

        if (options.Song != null && options.Scene is not (DesktopProgram.TrackScene or DesktopProgram.AuthoringScene))
        {
            errors.Add($"--song goes with --scene {DesktopProgram.TrackScene} or --scene {DesktopProgram.AuthoringScene}");
        }

        // Charting has no default song, since it must be clear which song is meant; the track
        // scene just below falls back to song 1.
        if (options.Scene == DesktopProgram.AuthoringScene && options.Song == null)
        {
            errors.Add($"--scene {DesktopProgram.AuthoringScene} needs --song N, the song to chart");
        }

        if (options.Scene == DesktopProgram.TrackScene && options.Song == null)
        {
            // Set after the checks on Song, so it never counts as a --song the user gave.
            options = options with { Song = 1 };
        }

        if (options.QuitAfterResults && options.Play == null)
        {
            errors.Add("--quit-after-results goes with --play");
        }

        // Boot and Gameplay are let through, so --play works with either of them named; any other
        // scene conflicts with it.
        if (options.Play != null && options.Scene is not (Rollbeat.Game.Scenes.SceneNames.Boot or Rollbeat.Game.Scenes.SceneNames.Gameplay))
        {
            errors.Add($"--play starts the game; leave out --scene {options.Scene}");
        }

        return options;
    }

    private static DesktopOptions CheckAds(ParseResult r, List<string> errors, DesktopOptions options, Option<string> ads, Option<double?> adSeconds)
    {
        // The default is filled in before the test, so Ads is never null in the record returned.
        var mode = r.GetValue(ads) ?? "real";
        if (mode is not ("real" or "instant" or "test"))
        {
            errors.Add($"--ads is real, instant or test, not '{mode}'");
        }

        var seconds = r.GetValue(adSeconds) ?? 15;
        // NaN fails every comparison, so without IsFinite it would slip past both bounds. 0 is
        // allowed and 600 is the longest.
        if (!double.IsFinite(seconds) || seconds < 0 || seconds > 600)
        {
            errors.Add("--ad-seconds must be between 0 and 600");
        }

        return options with { Ads = mode, AdSeconds = seconds };
    }

    /// <summary>An option that takes a whole number, with a plain message when it is not one.</summary>
    private static Option<T?> Whole<T>(string name, string description)
        where T : struct, IBinaryInteger<T> => new(name)
        {
            Description = description,
            HelpName = "N",
            CustomParser = result =>
            {
                // With no token the text is empty, which fails to parse and ends in the same
                // message.
                var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
                // Only digits with an optional leading sign are taken: "-5" parses and is left to
                // the range checks, while "1,000", "5.0" and " 5" fail. So does a number too large
                // for T: 3000000000 is refused for an int option but fits --frames, which is a
                // long.
                if (T.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                {
                    return value;
                }

                result.AddError($"{name} takes a whole number, not '{text}'");
                // Null would look like an option left out, but the error just added stops Parse
                // from reading any values.
                return null;
            },
        };

    private static DesktopOptions CheckAuthoring(ParseResult r, List<string> errors, DesktopOptions options, Option<string> resources, Option<double?> bpm)
    {
        options = options with { Resources = r.GetValue(resources), Bpm = r.GetValue(bpm) };
        var authoring = options.Scene == DesktopProgram.AuthoringScene;
        // Runs after Check, which has settled Scene. Both options share one message, so giving the
        // two together still adds a single error.
        if ((options.Resources != null || options.Bpm != null) && !authoring)
        {
            errors.Add($"--resources and --bpm go with --scene {DesktopProgram.AuthoringScene}");
        }

        if (options.Resources is { } dir && (dir.Length == 0 || dir.IndexOf('\0') >= 0))
        {
            errors.Add("--resources must name a folder");
        }

        // Written as "not inside the range" so that NaN, for which both comparisons are false, is
        // refused as well.
        if (options.Bpm is { } b && !(b >= Rollbeat.Game.Authoring.SongGrid.MinBpm && b <= Rollbeat.Game.Authoring.SongGrid.MaxBpm))
        {
            // Formatted invariantly, so the limits show the decimal point that the user should
            // type, whatever the system's language.
            errors.Add(string.Create(CultureInfo.InvariantCulture, $"--bpm must be between {Rollbeat.Game.Authoring.SongGrid.MinBpm} and {Rollbeat.Game.Authoring.SongGrid.MaxBpm}"));
        }

        return options;
    }

    private static DesktopOptions CheckTiming(ParseResult r, List<string> errors, DesktopOptions options, Option<double?> runSeconds, Option<string[]> hitch)
    {
        if (r.GetValue(runSeconds) is { } seconds)
        {
            // 0.5 is fine; 0, negative, infinite and NaN values are refused, and so is a valid
            // number without --play.
            if (options.Play == null || !double.IsFinite(seconds) || seconds <= 0)
            {
                errors.Add("--run-seconds takes a positive number of seconds and goes with --play");
            }

            options = options with { RunSeconds = seconds };
        }

        var hitches = new List<Hitch>();
        // Each text is tried separately, so one bad entry among three adds one error and the other
        // two are still read.
        foreach (var text in r.GetValue(hitch) ?? [])
        {
            if (Hitch.TryParse(text, out var h))
            {
                hitches.Add(h);
            }
            else
            {
                errors.Add($"--hitch must be MS@SECONDS or MS@song:SECONDS, 1 to 60000 milliseconds at a time from 0, not '{text}'");
            }
        }

        // With no hitches the record is returned untouched and keeps its own default for Hitches.
        return hitches.Count > 0 ? options with { Hitches = [.. hitches] } : options;
    }

    private static bool Readable(string file)
    {
        try
        {
            // Opening the file tests both that it exists and that this user may read it;
            // File.Exists would tell only the first. The stream is closed again at once. A folder
            // or an empty name throws one of the exceptions below and counts as unreadable.
            using var stream = File.OpenRead(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Reads "540x960" as 540 and 960. The out values mean something only when it returns true:
    /// "100x960" fails on its width yet leaves 100 and 960 behind.
    /// </summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        // Covers a missing separator (-1), an empty width as in "x960" (0) and an empty height as
        // in "540x".
        if (x <= 0 || x == text.Length - 1)
        {
            return false;
        }

        // NumberStyles.None takes digits only, so signs and spaces fail. The split is at the first
        // x, so the rest of "540x960x2" is "960x2" and fails too. Both limits are inclusive:
        // 180x320 is the smallest size accepted.
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 180 and <= 8192 && height is >= 320 and <= 8192;
    }
}

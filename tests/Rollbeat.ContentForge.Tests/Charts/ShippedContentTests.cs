/*
 * Checks the committed output of the content tool for consistency between its parts. Entries reads
 * both catalogues strictly, Songs turns the song list into records, and GridOf adds a song's beat
 * grid where there is one; the tests then follow those ids to charts, audio, song packs and theme
 * packs. Tests of charts, audio and pictures skip themselves when the step that makes them has
 * left no output. The last test runs the catalogue and chart steps again in a temporary folder and
 * compares bytes, so a change to those steps has to be committed together with its new output.
 */
using System.IO.Compression;
using System.Text.Json;
using System.Text.RegularExpressions;
using Rollbeat.Charts;
using Rollbeat.ContentForge.Charts;

namespace Rollbeat.ContentForge.Tests.Charts;

/// <summary>What the content tool committed: catalogues, charts, the songs' audio, the themes' pictures, the promotion text.</summary>
public partial class ShippedContentTests
{
    private const int ForgeSeed = ForgeCommandLine.DefaultSeed;

    private static readonly string Resources = Path.Combine(RepoPaths.Root, "src", "Rollbeat.Game", "resources");
    private static readonly string Content = Path.Combine(RepoPaths.Root, "content");
    private static readonly string BeatGrids = Path.Combine(RepoPaths.Root, "tools", "Rollbeat.ContentForge", "beatgrids");

    private static readonly string[] SongMembers = ["id", "name", "singer", "speed", "type", "price", "status"];
    private static readonly string[] ThemeMembers = ["id", "name", "type"];
    private static readonly string[] ThemeNames = ["NIGHT DRIVE", "AURORA", "SUNSET DUNES", "NEON GRID", "DEEP OCEAN", "CRIMSON PEAKS"];
    private static readonly string[] ThemePictures = ["1", "2", "3", "4", "raceloop_1", "raceloop_2", "raceloop_3", "raceloop_4"];

    private sealed record Song(int Id, string Name, string Singer, int Speed, int Type, int Price, int Status);

    /// <summary>
    /// Reads one catalogue and asserts its shape on the way, so a test that uses it also fails on a
    /// malformed file. The root must be an object whose single member is the given one, and each
    /// entry must hold exactly the given members in the given order. Members called name or singer
    /// must be non-blank strings; the others must be numbers that fit in 32 bits.
    /// </summary>
    private static List<JsonElement> Entries(string file, string member, string[] members)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources, file)));
        var root = doc.RootElement;
        Assert.Equal(JsonValueKind.Object, root.ValueKind);
        Assert.Equal([member], root.EnumerateObject().Select(p => p.Name));
        // Clone detaches each element from the document, which is disposed when the method
        // returns; without it the caller would read from a disposed document.
        var list = root.GetProperty(member).EnumerateArray().Select(e => e.Clone()).ToList();
        for (var i = 0; i < list.Count; i++)
        {
            Assert.Equal(members, list[i].EnumerateObject().Select(p => p.Name));
            foreach (var p in list[i].EnumerateObject())
            {
                if (p.Name == "name" || p.Name == "singer")
                {
                    Assert.Equal(JsonValueKind.String, p.Value.ValueKind);
                    Assert.False(string.IsNullOrWhiteSpace(p.Value.GetString()), $"{file} entry {i + 1}: empty {p.Name}");
                }
                else
                {
                    Assert.True(p.Value.TryGetInt32(out _), $"{file} entry {i + 1}: {p.Name} is not a whole number");
                }
            }

            // Readers fetch by position: entry n is id n.
            Assert.Equal(i + 1, list[i].GetProperty("id").GetInt32());
        }

        return list;
    }

    private static List<Song> Songs() => Entries(Catalogues.SongFile, "Level", SongMembers)
        .Select(e => new Song(
            e.GetProperty("id").GetInt32(), e.GetProperty("name").GetString()!, e.GetProperty("singer").GetString()!,
            e.GetProperty("speed").GetInt32(), e.GetProperty("type").GetInt32(), e.GetProperty("price").GetInt32(),
            e.GetProperty("status").GetInt32()))
        .ToList();

    /// <summary>
    /// Gives null when the song has no grid file, and callers then leave out the checks that need a
    /// tempo or a length.
    /// </summary>
    private static BeatGrid? GridOf(int id)
    {
        var path = BeatGrid.PathFor(BeatGrids, id);
        return File.Exists(path) ? BeatGrid.Parse(File.ReadAllText(path)) : null;
    }

    [Fact]
    public void TheSongCatalogueIsInItsExactFormatWithTermsThatWork()
    {
        var songs = Songs();
        Assert.Equal(12, songs.Count);
        Assert.Equal(songs.Count, songs.Select(s => s.Name).Distinct().Count());
        foreach (var s in songs)
        {
            Assert.InRange(s.Speed, 400, 900);
            Assert.Contains(s.Type, new[] { 0, 1, 2 });
            Assert.Contains(s.Status, new[] { 0, 1 });
            // Type 1 is left out of the price rule, here and in the price ladder below.
            if (s.Id > 3 && s.Type != 1)
            {
                Assert.True(s.Price > 0, $"song {s.Id} is sold for diamonds but costs nothing");
            }

            if (GridOf(s.Id) is { } grid)
            {
                // The speed in the catalogue is derived from the grid's tempo, so changing a
                // song's tempo means writing the catalogue again.
                Assert.Equal(SongSpeed.For(grid.Bpm), s.Speed);
            }
        }

        // Between them the locked songs must cover all three types, so changing the type of the
        // only song of its kind fails here.
        var locked = songs.Where(s => s.Id > 3).ToList();
        Assert.Contains(locked, s => s.Type == 1);
        Assert.Contains(locked, s => s.Type == 2);
        Assert.Contains(locked, s => s.Type == 0);
        Assert.Contains(songs, s => s.Status == 1);

        // A run with two stars pays at least 20: each diamond song is at most five such runs
        // beyond the one before it, starting from an empty purse.
        var prices = locked.Where(s => s.Type != 1).Select(s => s.Price).ToList();
        Assert.Equal(prices.Order(), prices);
        // Each price is paired with the one before it, starting from 0: prices 80 and 160 give the
        // pairs (0, 80) and (80, 160), both steps of 80. The lower bound of 1 also rules out two
        // equal prices.
        foreach (var (before, next) in prices.Prepend(0).Zip(prices))
        {
            Assert.InRange(next - before, 1, 5 * 20);
        }
    }

    [Fact]
    public void TheThemeCatalogueListsTheSixThemesInItsExactFormat()
    {
        var themes = Entries(Catalogues.ThemeFile, "Theme", ThemeMembers);
        Assert.Equal(ThemeNames, themes.Select(t => t.GetProperty("name").GetString()));
        // Theme 1 is left out because it is built in; the others must be of type 1 or 2, with both
        // types in use.
        var sold = themes.Skip(1).Select(t => t.GetProperty("type").GetInt32()).ToList();
        Assert.All(sold, t => Assert.Contains(t, new[] { 1, 2 }));
        Assert.Contains(1, sold);
        Assert.Contains(2, sold);
    }

    [Fact]
    public void EveryCatalogueSongHasAChartThatPassesTheValidator()
    {
        var levelDir = Path.Combine(Resources, "LevelMap");
        static bool Any(string dir, string pattern) => Directory.Exists(dir) && Directory.EnumerateFiles(dir, pattern).Any();
        // The test is skipped only when grids and charts are both absent. Grids without charts go
        // on to fail below, since the chart step then had its input.
        if (!Any(BeatGrids, "song_*.json") && !Any(levelDir, "level_*.json"))
        {
            Assert.Skip("the song step has written no beat grids yet, so there are no charts");
        }

        var songs = Songs();
        foreach (var s in songs)
        {
            var path = Path.Combine(levelDir, $"level_{s.Id}.json");
            Assert.True(File.Exists(path), $"song {s.Id} has no chart");
            // Fair to the quick player everywhere, and to the casual one in the songs everyone starts with.
            var json = File.ReadAllText(path);
            // Checked first without a player, which also yields the notes used below, then once
            // for each player that ChartLadder names for this song.
            var report = ChartValidator.Check(json, s.Speed);
            Assert.True(report.IsValid, $"level_{s.Id}: {report}");
            foreach (var player in ChartLadder.PlayersFor(s.Id))
            {
                var fair = ChartValidator.Check(json, s.Speed, player);
                Assert.True(fair.IsValid, $"level_{s.Id} for a player of {player.MaxBallSpeed:0} units/s: {fair}");
            }

            Assert.True(report.Notes.Count >= 40, $"level_{s.Id} holds only {report.Notes.Count} notes");
            if (GridOf(s.Id) is { } grid)
            {
                // Distance divided by speed gives seconds: if the last note's Y and the rest
                // distance add up to 42000 units, a speed of 600 puts the win marker at 70 s, and
                // the song must be longer than that.
                var winAt = (report.Notes[^1].Y + TrackRules.WinRestDistance) / s.Speed;
                Assert.True(winAt < grid.LengthSeconds, $"level_{s.Id}: the win marker comes at {winAt:0.0} s, after the song's end");
            }
        }

        // The folder must hold these charts and nothing else, so a chart left behind by a removed
        // song fails. Both sides are sorted the same way because the file system promises no
        // order; ordinal order puts level_10 before level_2.
        Assert.Equal(
            songs.Select(s => $"level_{s.Id}.json").Order(StringComparer.Ordinal),
            Directory.GetFiles(levelDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TheChartsClimbWithTheListAndTheLockedSongsAskMoreThanTheFreeOnes()
    {
        var levelDir = Path.Combine(Resources, "LevelMap");
        if (!Directory.Exists(levelDir))
        {
            Assert.Skip("there are no charts yet");
        }

        var songs = Songs();
        // Each score is computed from the notes the validator reads out of the committed chart, at
        // the speed in the catalogue, so a change to either can reorder the songs.
        var measure = songs.ToDictionary(s => s.Id, s => ChartDifficulty.Of(ChartValidator.Check(File.ReadAllText(Path.Combine(levelDir, $"level_{s.Id}.json")), s.Speed).Notes, s.Speed).Score);
        // A rank correlation looks only at order: two neighbouring songs may swap places and still
        // pass, as long as difficulty broadly rises with the id.
        var rho = Ranks.Spearman([.. songs.Select(s => (double)s.Id)], [.. songs.Select(s => measure[s.Id])]);
        Assert.True(rho > 0.9, $"rank correlation of the measure with the list: {rho:0.00}");
        Assert.True(measure[1] == measure.Values.Min(), "song 1 is not the gentlest");

        // Every song bought with diamonds or a video asks more than every free one, and a dearer
        // song more than a cheaper one.
        var free = songs.Where(s => s.Id <= 3).Max(s => measure[s.Id]);
        Assert.All(songs.Where(s => s.Id > 3), s => Assert.True(measure[s.Id] > free, $"song {s.Id} ({measure[s.Id]:0.00}) is gentler than a free song ({free:0.00})"));
        // Songs of type 1 have no place in the price order and are left out. Scores in order of
        // price must not fall; equal neighbours pass.
        var priced = songs.Where(s => s.Id > 3 && s.Type != 1).OrderBy(s => s.Price).Select(s => measure[s.Id]).ToList();
        Assert.Equal(priced.Order(), priced);
    }

    /// <summary>
    /// The speed runs from 400 at 95 bpm to 900 at 160. The midpoint, 127.5, gives 650, halfway
    /// between them, and tempos outside the range, such as 60 and 200, are held at the nearest end.
    /// </summary>
    [Theory]
    [InlineData(95, 400)]
    [InlineData(127.5, 650)]
    [InlineData(160, 900)]
    [InlineData(60, 400)]
    [InlineData(200, 900)]
    public void SpeedFollowsTheTempoWithinItsRange(double bpm, int speed) => Assert.Equal(speed, SongSpeed.For(bpm));

    [Fact]
    public void ABeatGridGivesThePlannerItsBeatsBarsSectionsAndOnsetsInSeconds()
    {
        // At 120 bpm a beat lasts 0.5 s, so beat n falls at 0.25 + n * 0.5. The drop expected from
        // 16.25 to 32.25 s therefore covers beats 32 to 64, and TimeOf(32.5) is 16.5 s.
        var grid = FixtureGrid.Grid(bpm: 120, firstBeat: 0.25, lengthSeconds: 70);
        var map = grid.ToSongMap();
        Assert.Equal(0.25, map.Beats[0], 9);
        Assert.Equal(0.75, map.Beats[1], 9);
        Assert.Equal([0, 4, 8], map.Downbeats.Take(3));
        Assert.True(map.Beats[^1] < 70);
        var drop = map.Sections[2];
        Assert.Equal((SectionRole.Drop, 16.25, 32.25, 1.0), (drop.Role, drop.Start, drop.End, drop.Energy));
        Assert.Equal(0.7, map.StrengthAt(0.25 + 0.5), 9); // the snare on beat 1
        Assert.Equal(0.6, map.StrengthAt(grid.TimeOf(32.5)), 9); // a hat between drop beats
        // Half a beat after the first beat the fixture has no onset, and the strength there must
        // be exactly 0 rather than a value spread from its neighbours.
        Assert.Equal(0, map.StrengthAt(grid.TimeOf(0.5)));
    }

    [Fact]
    public void EveryCatalogueSongHasItsAudio()
    {
        var music = Path.Combine(Resources, "Music");
        if (!Directory.Exists(music) && !Directory.EnumerateFiles(Content, "song_*").Any())
        {
            Assert.Skip("the song step has written no audio yet");
        }

        foreach (var s in Songs())
        {
            var name = $"song_{s.Id}.ogg";
            // Songs 1 to 3 are looked up as loose resources, later ones inside a pack, which is a
            // zip file without an extension.
            if (s.Id <= 3)
            {
                var path = Path.Combine(music, name);
                Assert.True(File.Exists(path), $"song {s.Id} has no audio resource");
                // An Ogg stream begins with these four bytes, so a file of another format under
                // this name is caught without decoding it.
                Assert.Equal("OggS"u8.ToArray(), File.ReadAllBytes(path)[..4]);
            }
            else
            {
                var pack = Path.Combine(Content, $"song_{s.Id}");
                Assert.True(File.Exists(pack), $"song {s.Id} has no song pack");
                using var zip = ZipFile.OpenRead(pack);
                var entry = zip.GetEntry(name);
                Assert.True(entry is { Length: > 0 }, $"song pack {s.Id} lacks {name}");
            }
        }
    }

    [Fact]
    public void EveryCataloguedThemeHasItsPictures()
    {
        var builtIn = Path.Combine(Resources, "Themes", "1");
        if (!Directory.Exists(builtIn) && !Directory.EnumerateFiles(Content, "bg_*").Any())
        {
            Assert.Skip("the picture step has written no theme pictures yet");
        }

        var themes = Entries(Catalogues.ThemeFile, "Theme", ThemeMembers);
        foreach (var id in themes.Select(t => t.GetProperty("id").GetInt32()))
        {
            // Theme 1 has its pictures as loose files in the resources and no manifest, so the
            // pack checks below do not apply to it.
            if (id == 1)
            {
                foreach (var p in ThemePictures)
                {
                    Assert.True(File.Exists(Path.Combine(builtIn, p + ".png")), $"built-in theme lacks {p}.png");
                }

                continue;
            }

            var pack = Path.Combine(Content, $"bg_{id}");
            Assert.True(File.Exists(pack), $"theme {id} has no theme pack");
            using var zip = ZipFile.OpenRead(pack);
            var manifestEntry = zip.GetEntry("manifest.json");
            Assert.NotNull(manifestEntry);
            using var stream = manifestEntry.Open();
            using var manifest = JsonDocument.Parse(stream);
            Assert.Equal($"bg_{id}", manifest.RootElement.GetProperty("object").GetString());
            // Maps each sprite name to the zip entry that holds it. ToDictionary throws on a
            // repeated name, so a manifest that lists a picture twice fails here.
            var sprites = manifest.RootElement.GetProperty("sprites").EnumerateArray()
                .ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("file").GetString()!);
            foreach (var p in ThemePictures)
            {
                Assert.True(sprites.TryGetValue(p, out var file), $"theme {id} names no picture {p}");
                // The entry is looked up by the file the manifest names, not by the picture's
                // name, so the two may differ. An empty entry counts as missing.
                Assert.True(zip.GetEntry(file) is { Length: > 0 }, $"theme pack {id} lacks {file}");
            }
        }
    }

    [Fact]
    public void ThePromotionTextHasAnIdentifierATitleAndAText()
    {
        var body = File.ReadAllText(Path.Combine(Content, "adsnewgame", "quorl", "ad_content.txt"));
        // The underscore separates the fields, so one inside the title or the text would make a
        // fourth field and fail the count.
        var fields = body.Split('_');
        Assert.Equal(3, fields.Length);
        Assert.Matches(PackageId(), fields[0]);
        Assert.Equal("QUORL", fields[1]);
        Assert.False(string.IsNullOrWhiteSpace(fields[2]));

        // Nothing is trimmed when the game reads it: a line break would show.
        Assert.DoesNotContain('\n', body);
        Assert.DoesNotContain('\r', body);
    }

    [Fact]
    public void ThePromotionTextSaysWhatItsBannerSays()
    {
        var fields = File.ReadAllText(Path.Combine(Content, "adsnewgame", "quorl", "ad_content.txt")).Split('_');
        Assert.Equal(Promotion.Identifier, fields[0]);
        Assert.Equal(Promotion.Title, fields[1]);

        // The banner's tagline and its button, in the panel's text, in the banner's order.
        var words = Regex.Replace(fields[2].ToUpperInvariant(), "[^A-Z]+", " ").Trim();
        Assert.Equal(string.Join(" ", [.. Promotion.Tagline, Promotion.Call]), words);
    }

    [Fact]
    public void RunningTheToolAgainGivesTheCommittedBytes()
    {
        var root = Directory.CreateTempSubdirectory("forge-").FullName;
        try
        {
            // The grids are input to the steps run below, so they are copied into the temporary
            // root at the same relative path.
            if (Directory.Exists(BeatGrids))
            {
                var to = Directory.CreateDirectory(Path.Combine(root, "tools", "Rollbeat.ContentForge", "beatgrids")).FullName;
                foreach (var f in Directory.GetFiles(BeatGrids))
                {
                    File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
                }
            }

            var ctx = new ForgeContext(root, ForgeSeed, TextWriter.Null);
            ChartForge.RunCatalogues(ctx);
            ChartForge.RunCharts(ctx);

            // The chart names come from the new run. A chart made now but never committed fails
            // when its committed copy is read.
            string[] files = [Catalogues.SongFile, Catalogues.ThemeFile, .. Directory.GetFiles(Path.Combine(ctx.ResourcesDir, "LevelMap")).Select(f => Path.Combine("LevelMap", Path.GetFileName(f)))];
            foreach (var f in files)
            {
                // Comparing spans inside Assert.True lets the failure name the file instead of
                // printing two byte arrays.
                Assert.True(File.ReadAllBytes(Path.Combine(Resources, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(ctx.ResourcesDir, f))), $"{f} differs from what the tool makes now");
            }

            var ad = Path.Combine("adsnewgame", "quorl", "ad_content.txt");
            Assert.Equal(File.ReadAllBytes(Path.Combine(Content, ad)), File.ReadAllBytes(Path.Combine(ctx.ContentDir, ad)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// At least two lower-case parts joined by dots, each starting with a letter: "com.example"
    /// matches, while "com", "Com.example" and "com.1up" do not.
    /// </summary>
    [GeneratedRegex(@"^[a-z][a-z0-9]*(\.[a-z][a-z0-9]*)+$")]
    private static partial Regex PackageId();
}

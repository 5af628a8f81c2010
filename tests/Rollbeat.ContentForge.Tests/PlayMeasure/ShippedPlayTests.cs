/*
 * Measures every song listed in AssetData.json once and holds the figures to fixed limits. Shipped
 * joins each song's chart, its speed and its form; the first three tests judge the chart figures,
 * and the last compares the songs' audio and forms. Limits for reading time and slack depend on
 * the song's id, as the early songs must be easier.
 */
using System.Text.Json;
using Rollbeat.PlayMeasure;

namespace Rollbeat.ContentForge.Tests.PlayMeasure;

/// <summary>
/// The shipped charts and songs as the play measure finds them, with its own reading of the files:
/// what a person meets in each chart, how the list climbs, and how the songs differ.
/// </summary>
public class ShippedPlayTests
{
    private static readonly string Resources = Path.Combine(RepoPaths.Root, "src", "Rollbeat.Game", "resources");

    /// <summary>
    /// Static and lazy, so the first test to ask pays for the measuring and the others share the
    /// result. A failure while loading is kept too and thrown again to each test that asks.
    /// </summary>
    private static readonly Lazy<List<(int Id, ChartFigures Figures, SongForm? Form)>> Shipped = new(() =>
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources, "AssetData.json")));
        return [.. doc.RootElement.GetProperty("Level").EnumerateArray().Select(s =>
        {
            var id = s.GetProperty("id").GetInt32();
            var notes = ChartFile.Read(File.ReadAllText(Path.Combine(Resources, "LevelMap", $"level_{id}.json")));
            return (id, ChartPlay.Measure(notes, s.GetProperty("speed").GetInt32()), SongForm.Find(RepoPaths.Root, id));
        })];
    });

    [Fact]
    public void EveryChartGivesAPersonTimeToReadAndToMove()
    {
        Assert.All(Shipped.Value, s =>
        {
            var f = s.Figures;
            // Songs 1 to 9 need 0.35 s and later ones 0.25 s, so a least landing of 0.3 s fails
            // song 9 but passes song 10. The 1e-6 absorbs floating-point rounding at the limit.
            Assert.True(f.LeastLanding >= (s.Id <= 9 ? 0.35 : 0.25) - 1e-6, $"song {s.Id}: a note lands in place {f.LeastLanding:0.000} s before it is met");
            Assert.True(f.MovesUnder(0.22) == 0, $"song {s.Id}: {f.MovesUnder(0.22)} moves in under 0.22 s, the tightest {f.Tightest}");
            if (s.Id <= 6)
            {
                var (slack, note) = f.LeastSlack(Mover.Person);
                Assert.True(slack >= 0, $"song {s.Id}: note {note} leaves a person {slack:0.000} s");
            }
        });
    }

    [Fact]
    public void EveryChartAsksForDecisionsAndChangesColourThroughout()
    {
        Assert.All(Shipped.Value, s =>
        {
            var f = s.Figures;
            // This also fails on null, so a song whose form was not found stops here. The form's
            // quiet stretches are then left out of the search for the longest gap.
            var form = Assert.IsType<SongForm>(s.Form);
            var (gap, from, to) = f.LongestWithoutDecision(form.Quiet);
            Assert.True(gap <= 8, $"song {s.Id}: {gap:0.0} s without a decision outside intros and breaks, from {from:0.0} to {to:0.0} s");
            Assert.True(f.FirstDecision <= 8, $"song {s.Id}: the first decision comes at {f.FirstDecision:0.0} s");
            Assert.True(f.ColourChanges.Count >= 4, $"song {s.Id}: {f.ColourChanges.Count} colour changes");
            // The limit grows with the song: 120 s of play allows at most 30 s in one colour.
            Assert.True(f.LongestWithoutChange <= f.Seconds / 4, $"song {s.Id}: {f.LongestWithoutChange:0.0} s without a colour change");
        });
    }

    [Fact]
    public void TheListClimbsOnEveryMeasure()
    {
        var songs = Shipped.Value;
        var place = songs.Select(s => (double)s.Id).ToList();
        (string Name, Func<ChartFigures, double> Of)[] measures =
        [
            ("moves", f => f.MovesPerMinute),
            ("sideways distance", f => f.UnitsPerMinute),
            ("speed needed", f => f.SpeedNeeded),
            ("tight moves", f => -f.TightMoves),
            ("notes/s", f => f.NotesPerSecond),
        ];
        Assert.All(measures, m =>
        {
            var rho = Ranks.Spearman(place, [.. songs.Select(s => m.Of(s.Figures))]);
            // Rank correlation looks only at order, so uneven steps are fine and a small swap is
            // forgiven: among ten songs, one swapped pair of neighbours still gives 1 - 6 * 2 /
            // 990 = 0.99.
            Assert.True(rho >= 0.9, $"{m.Name}: rank correlation {rho:0.00} with the list");
        });
    }

    [Fact]
    public void NoTwoSongsRunLoudAndQuietAlikeAndTheirFormsDiffer()
    {
        var sounds = Shipped.Value.Select(s => (s.Id, Sound: SongSound.Find(RepoPaths.Root, s.Id))).ToList();
        // One song without audio skips the whole test, including the count of forms at its end.
        if (sounds.Any(s => s.Sound is null))
        {
            Assert.Skip("the song step has written no audio yet");
        }

        var envelopes = sounds.Select(s => s.Sound!.Envelope()).ToList();
        for (var i = 0; i < sounds.Count; i++)
        {
            for (var j = i + 1; j < sounds.Count; j++)
            {
                var r = SongSound.EnvelopeCorrelation(envelopes[i], envelopes[j]);
                // Only likeness is limited; envelopes that move against each other correlate below
                // zero and pass.
                Assert.True(r <= 0.7, $"songs {sounds[i].Id} and {sounds[j].Id}: RMS envelopes correlate {r:0.00}");
            }
        }

        Assert.True(Shipped.Value.Select(s => s.Form!.Order).Distinct().Count() >= 6);
    }
}

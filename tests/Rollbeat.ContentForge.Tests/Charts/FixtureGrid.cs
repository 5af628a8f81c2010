/*
 * Writes a fixed 128-beat song as beat grid JSON, and Grid sends that text through BeatGrid.Parse,
 * so tests get what a grid file would give. Sections and hits are laid out in beats and do not
 * change; the parameters set the tempo, the first beat and the length. Length is not derived from
 * tempo, so a slower song needs a longer one passed in.
 */
using System.Globalization;
using System.Text;
using Rollbeat.ContentForge.Charts;

namespace Rollbeat.ContentForge.Tests.Charts;

/// <summary>A small song's beat grid in the song step's format: every section kind, kicks, snares, hats.</summary>
internal static class FixtureGrid
{
    public static string Json(double bpm = 120, double firstBeat = 0.25, double lengthSeconds = 70)
    {
        // Invariant culture keeps the point in 0.25; a decimal comma would break the JSON.
        var c = CultureInfo.InvariantCulture;
        (string Kind, int From, int To, double Energy)[] sections =
        [
            ("intro", 0, 16, 0.3), ("build", 16, 32, 0.6), ("drop", 32, 64, 1.0),
            ("break", 64, 80, 0.4), ("drop", 80, 112, 1.0), ("outro", 112, 128, 0.3),
        ];
        var sb = new StringBuilder();
        sb.Append(string.Create(c, $"{{\"id\":7,\"bpm\":{bpm},\"firstBeat\":{firstBeat},\"lengthSeconds\":{lengthSeconds},\"beatsPerBar\":4,\"sections\":["));
        sb.AppendJoin(',', sections.Select(s => string.Create(c, $"{{\"kind\":\"{s.Kind}\",\"startBeat\":{s.From},\"endBeat\":{s.To},\"energy\":{s.Energy}}}")));
        sb.Append("],\"hits\":[");
        var hits = new List<string>();
        foreach (var (kind, from, to, energy) in sections)
        {
            for (var b = from; b < to; b++)
            {
                hits.Add(string.Create(c, $"{{\"beat\":{b},\"part\":\"kick\",\"strength\":{energy}}}"));
                // Beats count from 0, so odd ones are the second and fourth of a bar. The snare
                // joins the kick there, giving two hits on one beat.
                if (b % 2 == 1)
                {
                    hits.Add(string.Create(c, $"{{\"beat\":{b},\"part\":\"snare\",\"strength\":0.7}}"));
                }

                // Half beats carry a hit in drops and builds alone, which leaves the other
                // sections with empty half beats to test against.
                if (kind is "drop" or "build")
                {
                    hits.Add(string.Create(c, $"{{\"beat\":{b + 0.5},\"part\":\"hat\",\"strength\":0.6}}"));
                }
            }
        }

        sb.AppendJoin(',', hits);
        return sb.Append("]}").ToString();
    }

    public static BeatGrid Grid(double bpm = 120, double firstBeat = 0.25, double lengthSeconds = 70) =>
        BeatGrid.Parse(Json(bpm, firstBeat, lengthSeconds));
}

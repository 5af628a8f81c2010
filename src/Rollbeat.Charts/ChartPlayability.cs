using System.Globalization;

namespace Rollbeat.Charts;

/// <summary>
/// The check every chart passes before a run is built from it: one no run can finish is refused,
/// with the reason in a player's words. Unlike <see cref="ChartValidator"/> it does not ask whether
/// the chart is fair, only whether the track it makes can be played to its end: notes there are,
/// running forward along it, never more at one place than the ball brings into view at once, and
/// none after its song has ended. Kinds and colours the builder has no template for stop the build
/// on their own. Linear in the notes.
/// </summary>
public static class ChartPlayability
{
    // A last note this close after the song's end is the song's last sound, not past it.
    private const double EndSlack = 0.5;

    /// <summary>
    /// Why no run can finish <paramref name="notes"/> at <paramref name="speed"/> world units a second,
    /// or null when one can. <paramref name="songSeconds"/> is the song's length (0 when unknown).
    /// </summary>
    public static string? Refusal(IReadOnlyList<ChartNote> notes, int speed, double songSeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(notes);
        if (speed <= 0)
        {
            return "the song's speed is 0, so the ball would never roll";
        }

        if (notes.Count == 0)
        {
            return "its chart holds no notes";
        }

        for (var i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            var what = Say($"note {i + 1}");
            if (!double.IsFinite(n.X) || !double.IsFinite(n.Z) || !double.IsFinite(n.XPosCheck))
            {
                return Say($"{what} has no place on the track");
            }

            if (n.TrackY < 0)
            {
                return Say($"{what} stands behind the start");
            }

            if (i > 0 && n.TrackY < notes[i - 1].TrackY)
            {
                return Say($"{what} stands behind note {i}: the notes must run forward along the track");
            }

            // Meeting a note brings the one three on into view; a fourth at the same place would
            // come into view only once the ball has passed it.
            if (i >= TrackRules.NotesAhead && n.TrackY == notes[i - TrackRules.NotesAhead].TrackY)
            {
                return Say($"notes {i + 1 - TrackRules.NotesAhead} to {i + 1} stand at one place; the ball can meet at most {TrackRules.NotesAhead} at once");
            }
        }

        var last = notes[^1].TrackY / (double)speed;
        if (songSeconds > 0 && last > songSeconds + EndSlack)
        {
            return Say($"its last note comes {last - songSeconds:0.0} s after the song has ended");
        }

        return null;
    }

    private static string Say(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

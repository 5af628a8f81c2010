namespace Rollbeat.Game.Authoring;

/// <summary>
/// Snapping a placed note to the chart's beat grid: on or off, and the steps per beat. Kept in the
/// session, so a test-play comes back to the same snap.
/// </summary>
public sealed class ChartSnap(AuthoringSession session)
{
    /// <summary>Snap steps per beat that the division key walks through (with Shift, back).</summary>
    public static readonly IReadOnlyList<int> Divisions = [1, 2, 3, 4, 6, 8, 16];

    public bool IsOn => session.IsSnap;

    /// <summary>Snap steps per beat.</summary>
    public int Division => session.SnapDivision;

    public void Toggle() => session.IsSnap = !session.IsSnap;

    /// <summary>The next division (the one before with <paramref name="back"/>); one not in the list counts as the first.</summary>
    public void StepDivision(bool back)
    {
        var at = Math.Max(0, IndexOf(Division));
        var by = back ? Divisions.Count - 1 : 1;
        session.SnapDivision = Divisions[(at + by) % Divisions.Count];
    }

    /// <summary>
    /// The y a note at <paramref name="y"/> is saved at: the nearest grid line when snapping, and
    /// always a whole unit (the game builds at whole units; the float of a third of a beat is noise).
    /// </summary>
    public double SnapY(double y, SongGrid? grid, float speed)
    {
        if (IsOn && grid != null && speed > 0)
        {
            y = grid.Snap(y / speed, Division) * speed;
        }

        return Math.Max(0, Math.Round(y, MidpointRounding.AwayFromZero));
    }

    private static int IndexOf(int division)
    {
        for (var i = 0; i < Divisions.Count; i++)
        {
            if (Divisions[i] == division)
            {
                return i;
            }
        }

        return -1;
    }
}

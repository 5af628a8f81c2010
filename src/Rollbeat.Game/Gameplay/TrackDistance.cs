namespace Rollbeat.Game.Gameplay;

/// <summary>
/// A distance along the track kept in double precision. Adding a step of a few units to a float
/// tens of thousands of units long rounds each time; over a song that drifts by tens of
/// milliseconds against the music. Whoever else moves the object (a reset) is followed.
/// </summary>
public struct TrackDistance
{
    private double value;
    private float lastWritten;
    private bool started;

    /// <summary>The new position after moving <paramref name="step"/> on from <paramref name="current"/>.</summary>
    public float Advance(float current, double step)
    {
        if (!started || current != lastWritten)
        {
            value = current;
            started = true;
        }

        value += step;
        lastWritten = (float)value;
        return lastWritten;
    }
}

using Rollbeat.Charts;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// One object of a built track as its chart record gives it: where it is built (x, the built y with
/// the parking offset, z), its kind, colour, lane and sliding, the y it has on the chart, the moment
/// its slide began, and which template it is made from when it comes into view.
/// </summary>
public readonly record struct TrackNote(
    float X,
    float OldPosY,
    float Z,
    int typeBall,
    int typeColorBall,
    bool isMove,
    int indexBallOff,
    float xPosCheck,
    float speedMove,
    float ChartY,
    double SlideStart,
    int Template)
{
    /// <summary>The landing tolerance every note judges by.</summary>
    public float xDistanceTrue => TrackRules.Tolerance;

    /// <summary>
    /// Where a sliding note stands <paramref name="elapsed"/> seconds after its slide began from
    /// <paramref name="from"/>: straight to the left edge, then the whole track back and forth.
    /// </summary>
    public static float SlideX(float from, float speedMove, double elapsed)
    {
        const float range = TrackRules.SlideRange;
        if (speedMove <= 0f || elapsed <= 0)
        {
            return from;
        }

        var first = MathF.Abs(from + range) / speedMove;
        if (elapsed < first)
        {
            return from + ((-range - from) * (float)(elapsed / first));
        }

        var sweep = 2f * range / speedMove;
        var e = elapsed - first;
        var loop = (long)Math.Floor(e / sweep);
        var raw = (float)((e - (loop * (double)sweep)) / sweep);
        var p = (loop & 1) == 1 ? 1f - raw : raw;
        return -range + (2f * range * p);
    }

    /// <summary>Where this note stands across the track at <paramref name="now"/> while no object shows it.</summary>
    public float XAt(double now) => isMove ? SlideX(X, speedMove, now - SlideStart) : X;
}

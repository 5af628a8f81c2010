namespace Rollbeat.Charts;

/// <summary>
/// How quick a player is: how far a swipe takes the ball and how soon a move can start. The ball's
/// own numbers are the track's rules.
/// </summary>
public sealed record PlayerModel
{
    /// <summary>A quick player: the default model. No move of any chart may be beyond it.</summary>
    public static PlayerModel Quick { get; } = new();

    /// <summary>A casual player: 0.2 s to react, the ball up to 1500 units/s sideways. The first songs ask nothing beyond it.</summary>
    public static PlayerModel Casual { get; } = new() { FullSwipeSeconds = 0.468, ReactionSeconds = 0.2 };

    /// <summary>
    /// A person meeting a chart for the first time: 0.25 s to see the note and react, then the ball
    /// at about 700 units/s sideways, the slower of a pointer's drag and the keys' top speed. The
    /// drag speed is what pointing studies give for aimed mouse moves (a throughput of about 4.5
    /// bits/s: a one-lane move of 120 units into the 130-unit window of the judgement takes about
    /// 0.2 s once started). The first songs of the list ask nothing beyond it.
    /// </summary>
    public static PlayerModel Person { get; } = new() { FullSwipeSeconds = 1.0, ReactionSeconds = 0.25 };

    /// <summary>A player who knows the chart a little: no move of any chart leaves less than 0.22 s to start it.</summary>
    public static PlayerModel Practised { get; } = new() { ReactionSeconds = 0.22 };

    /// <summary>A player on keys or a gamepad, steering at the keys' speeds and ramp.</summary>
    public static PlayerModel Keys { get; } = new()
    {
        SteerSpeed = TrackRules.KeySpeed,
        SteerStartSpeed = TrackRules.KeyStartSpeed,
        SteerRampSeconds = TrackRules.KeyRampSeconds,
    };

    /// <summary>Top sideways speed when the ball is steered at a set speed (keys) rather than by a swipe; null for a swipe.</summary>
    public double? SteerSpeed { get; init; }

    /// <summary>With <see cref="SteerSpeed"/>: the speed a move starts at, rising to the top speed over <see cref="SteerRampSeconds"/>.</summary>
    public double SteerStartSpeed { get; init; }

    public double SteerRampSeconds { get; init; }

    /// <summary>World units a full-width swipe covers at the depth the drag is read at (a portrait camera of about 60 degrees at depth 800).</summary>
    public double ScreenWidthWorld { get; init; } = 520;

    /// <summary>Seconds a quick full-width swipe takes.</summary>
    public double FullSwipeSeconds { get; init; } = 0.15;

    /// <summary>Seconds before any move can start: seeing the note and reacting.</summary>
    public double ReactionSeconds { get; init; } = 0.12;

    /// <summary>Fastest sideways speed of the ball, world units per second.</summary>
    public double MaxBallSpeed => SteerSpeed ?? ScreenWidthWorld / FullSwipeSeconds * TrackRules.DragGain;

    /// <summary>Seconds needed for a sideways move of <paramref name="distance"/> units (0 when none is needed).</summary>
    public double SecondsFor(double distance)
    {
        if (distance <= 0)
        {
            return 0;
        }

        var top = MaxBallSpeed;
        if (!Ramps)
        {
            return ReactionSeconds + (distance / top);
        }

        // Along the ramp the speed rises linearly from the start speed; past it the top speed holds.
        var start = SteerStartSpeed;
        var ramp = SteerRampSeconds;
        var rampDistance = (start + top) / 2 * ramp;
        if (distance >= rampDistance)
        {
            return ReactionSeconds + ramp + ((distance - rampDistance) / top);
        }

        var a = (top - start) / ramp;
        return ReactionSeconds + ((Math.Sqrt((start * start) + (2 * a * distance)) - start) / a);
    }

    /// <summary>How far sideways the ball can get in <paramref name="seconds"/> from seeing a note.</summary>
    public double ReachIn(double seconds)
    {
        var t = Math.Max(0, seconds - ReactionSeconds);
        var top = MaxBallSpeed;
        if (!Ramps)
        {
            return top * t;
        }

        var start = SteerStartSpeed;
        var ramp = SteerRampSeconds;
        return t <= ramp
            ? (start * t) + ((top - start) * t * t / (2 * ramp))
            : (top * t) - ((top - start) * ramp / 2);
    }

    private bool Ramps => SteerSpeed != null && SteerRampSeconds > 0 && SteerStartSpeed < SteerSpeed;
}

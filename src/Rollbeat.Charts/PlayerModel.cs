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

    /// <summary>World units a full-width swipe covers at the depth the drag is read at (a portrait camera of about 60 degrees at depth 800).</summary>
    public double ScreenWidthWorld { get; init; } = 520;

    /// <summary>Seconds a quick full-width swipe takes.</summary>
    public double FullSwipeSeconds { get; init; } = 0.15;

    /// <summary>Seconds before any move can start: seeing the note and reacting.</summary>
    public double ReactionSeconds { get; init; } = 0.12;

    /// <summary>Fastest sideways speed of the ball, world units per second.</summary>
    public double MaxBallSpeed => ScreenWidthWorld / FullSwipeSeconds * TrackRules.DragGain;

    /// <summary>Seconds needed for a sideways move of <paramref name="distance"/> units (0 when none is needed).</summary>
    public double SecondsFor(double distance) => distance <= 0 ? 0 : ReactionSeconds + (distance / MaxBallSpeed);
}

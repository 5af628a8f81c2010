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

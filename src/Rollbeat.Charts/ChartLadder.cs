namespace Rollbeat.Charts;

/// <summary>
/// How charts climb along the song list: the first song the gentlest, each later one more
/// demanding, measured by <see cref="ChartDifficulty.Score"/>. The first songs are the ones every
/// player has from the start, so nothing in them may be too tight for a casual player.
/// </summary>
public static class ChartLadder
{
    /// <summary>The measure of the gentlest chart and of the most demanding one.</summary>
    public const double GentlestScore = 2.8;

    public const double HardestScore = 8.0;

    /// <summary>Songs up to this place in the list are checked against the casual player as well.</summary>
    public const int GentleSongs = 3;

    /// <summary>Songs up to this place are fair to a person meeting them for the first time; later ones to a practised player.</summary>
    public const int PersonSongs = 6;

    /// <summary>Songs up to this place leave every note in place at least <see cref="LongReading"/> before it is met; later ones <see cref="ShortReading"/>.</summary>
    public const int LongReadingSongs = 9;

    public const double LongReading = 0.35;

    public const double ShortReading = 0.25;

    /// <summary>Seconds a chart goes at most without a decision outside its breaks, and without a colour change.</summary>
    public const double DecisionGap = 8;

    public const double ColourChangeGap = 22;

    /// <summary>Seconds a note of a chart at a place in the list stands in place before it is met, at the least.</summary>
    public static double ReadingFor(int place) => place <= LongReadingSongs ? LongReading : ShortReading;

    /// <summary>Difficulty 0 (first place) to 1 (last place) of a place in a list of <paramref name="count"/> songs.</summary>
    public static double DifficultyOf(int place, int count) => count <= 1 ? 0 : Math.Clamp((place - 1.0) / (count - 1.0), 0, 1);

    /// <summary>The measure a chart of difficulty 0 to 1 aims at.</summary>
    public static double ScoreFor(double difficulty) => GentlestScore + ((HardestScore - GentlestScore) * Math.Clamp(difficulty, 0, 1));

    /// <summary>The players a chart at a place in the list must be fair to, the strictest first (keys last: a chart must play on the keyboard too).</summary>
    public static IReadOnlyList<PlayerModel> PlayersFor(int place) =>
        place <= GentleSongs ? [PlayerModel.Person, PlayerModel.Casual, PlayerModel.Quick, PlayerModel.Keys]
        : place <= PersonSongs ? [PlayerModel.Person, PlayerModel.Quick, PlayerModel.Keys]
        : [PlayerModel.Practised, PlayerModel.Quick, PlayerModel.Keys];
}

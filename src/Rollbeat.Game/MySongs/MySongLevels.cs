using System.Globalization;
using Rollbeat.Charts;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.MySongs;

/// <summary>
/// The three charts of a player's song, laid from one hearing on the shipped ladder's steps: EASY
/// where the first songs stand (fair to the casual player and to a person meeting it for the first
/// time, notes long in view), NORMAL the middle the import has always laid, HARD where the last
/// songs stand (fair to a practised player, notes in view for less). Each keeps its own chart file
/// and its own best results; NORMAL keeps the song's first file and keys, so a song from before
/// reads as it did.
/// </summary>
public static class MySongLevels
{
    /// <summary>The store's key (with the song id) of the difficulty chosen on a song's row.</summary>
    public const string KeyChosen = "KEY_MYSONG_LEVEL";

    public static readonly MySongLevel[] All = [MySongLevel.Easy, MySongLevel.Normal, MySongLevel.Hard];

    /// <summary>The place on the ladder of twelve shipped songs each difficulty is like.</summary>
    public static int LadderPlace(MySongLevel level) => level switch
    {
        MySongLevel.Easy => 2,
        MySongLevel.Hard => 11,
        _ => 6,
    };

    /// <summary>The planner's difficulty 0..1: NORMAL the import's middle, the others their ladder step's.</summary>
    public static double Difficulty(MySongLevel level) => level == MySongLevel.Normal ? SongImport.Difficulty : ChartLadder.DifficultyOf(LadderPlace(level), 12);

    /// <summary>The players a chart of a difficulty must be fair to, the strictest first.</summary>
    public static IReadOnlyList<PlayerModel> Players(MySongLevel level) => level == MySongLevel.Normal ? [PlayerModel.Quick, PlayerModel.Keys] : ChartLadder.PlayersFor(LadderPlace(level));

    /// <summary>
    /// What the planner is asked for. HARD keeps the ladder's caps on the time without a decision
    /// and without a colour change; EASY does not, since filling those gaps on a fast song puts it
    /// above the first songs' measure.
    /// </summary>
    public static ChartPlanOptions Options(MySongLevel level, int speed, long seed) => level == MySongLevel.Normal
        ? new ChartPlanOptions { Speed = speed, Difficulty = SongImport.Difficulty, Seed = seed, Player = PlayerModel.Quick }
        : new ChartPlanOptions
        {
            Speed = speed,
            Difficulty = Difficulty(level),
            Seed = seed,
            Player = Players(level)[0],
            ReadingSeconds = ChartLadder.ReadingFor(LadderPlace(level)),
            DecisionGap = level == MySongLevel.Hard ? ChartLadder.DecisionGap : null,
            ColourChangeGap = level == MySongLevel.Hard ? ChartLadder.ColourChangeGap : null,
        };

    public static string ChartFile(MySongLevel level) => level switch
    {
        MySongLevel.Easy => "chart_easy.json",
        MySongLevel.Hard => "chart_hard.json",
        _ => MySongLibrary.ChartFile,
    };

    /// <summary>What the best-result keys of a song get at their end: nothing for NORMAL, so they stay the song's first keys.</summary>
    public static string KeySuffix(MySongLevel level) => level switch
    {
        MySongLevel.Easy => "_EASY",
        MySongLevel.Hard => "_HARD",
        _ => string.Empty,
    };

    public static string Label(MySongLevel level) => level switch
    {
        MySongLevel.Easy => "EASY",
        MySongLevel.Hard => "HARD",
        _ => "NORMAL",
    };

    /// <summary>The difficulty chosen on a song's row; NORMAL for a song never set, or for any other id.</summary>
    public static MySongLevel Chosen(int idLevel)
    {
        if (!MySongLibrary.IsMySongId(idLevel) || Managers.Find<DATAMANAGER>() is not { } data)
        {
            return MySongLevel.Normal;
        }

        var stored = data.Store.GetInt(KeyChosen + Num(idLevel));
        return Enum.IsDefined((MySongLevel)stored) ? (MySongLevel)stored : MySongLevel.Normal;
    }

    public static void Choose(int idLevel, MySongLevel level) => DATAMANAGER.instance.Store.SetInt(KeyChosen + Num(idLevel), (int)level);

    /// <summary>The end of a best-result key of a song: a player's song's chosen difficulty, nothing for the catalogue's songs.</summary>
    public static string KeySuffix(int idLevel) => MySongLibrary.IsMySongId(idLevel) ? KeySuffix(Chosen(idLevel)) : string.Empty;

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}

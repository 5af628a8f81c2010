namespace Rollbeat.Charts.Tests;

public class ChartValidatorTests
{
    /// <summary>
    /// Track units per second: y 600 is met one second after the start, and a gap of 60 units lasts
    /// 0.1 s. The timing cases in Broken are worked out for this value, so changing it can move
    /// them across their limits.
    /// </summary>
    private const int Speed = 600;

    // One record in the recorder's shape; the y is in track units.
    private static string R(double x, double y, int kind, int color, double xposcheck = 0, int indexoff = 0, int ismove = 0, double z = 0) =>
        FormattableString.Invariant($"{{\"position\":[{x},{y},{z}],\"typeball\":{kind},\"color\":{color},\"xposcheck\":{xposcheck},\"indexoff\":{indexoff},\"ismove\":{ismove}}}");

    /// <summary>
    /// Joins the records as they are, without checking them, so a bare "5" can stand where an
    /// object belongs. With no arguments the result is an empty ListNote, which is what the "empty"
    /// case needs.
    /// </summary>
    private static string Chart(params string[] records) => "{\"ListNote\":[" + string.Join(',', records) + "]}";

    /// <summary>
    /// A sound first record. Putting it before a faulty one moves the expected index to 1, which
    /// shows that the validator reports the record at fault and not simply the first.
    /// </summary>
    private static readonly string Centre = R(0, 600, 2, 0);

    /// <summary>
    /// Each row holds a case name, the chart, the rule it must break and the zero-based index of
    /// the record blamed; -1 marks a fault of the whole chart. Many rows sit just past a limit: a
    /// colour change at y 600 is followed by a note at 899, one unit short of the 300 that the jump
    /// covers at this speed.
    /// </summary>
    public static TheoryData<string, string, ChartRule, int> Broken => new()
    {
        { "not JSON", "{\"ListNote\":[", ChartRule.Json, -1 },
        { "no ListNote", "{\"Notes\":[]}", ChartRule.Shape, -1 },
        { "ListNote not an array", "{\"ListNote\":{}}", ChartRule.Shape, -1 },
        { "record not an object", Chart(Centre, "5"), ChartRule.Shape, 1 },
        { "key missing", Chart(Centre, "{\"position\":[0,900,0],\"typeball\":2,\"color\":0,\"xposcheck\":0,\"indexoff\":0}"), ChartRule.Shape, 1 },
        { "position of two numbers", Chart("{\"position\":[0,600],\"typeball\":2,\"color\":0,\"xposcheck\":0,\"indexoff\":0,\"ismove\":0}"), ChartRule.Shape, 0 },
        { "number stored as text", Chart("{\"position\":[0,600,0],\"typeball\":2,\"color\":\"1\",\"xposcheck\":0,\"indexoff\":0,\"ismove\":0}"), ChartRule.Shape, 0 },
        { "fractional colour", Chart(R(0, 600, 2, 0).Replace("\"color\":0", "\"color\":1.5")), ChartRule.Shape, 0 },
        { "empty", Chart(), ChartRule.Empty, -1 },
        { "win marker in the chart", Chart(Centre, R(0, 1200, 4, 0)), ChartRule.Kind, 1 },
        { "unknown kind", Chart(R(0, 600, 7, 0)), ChartRule.Kind, 0 },
        { "colour 3", Chart(R(0, 600, 2, 3)), ChartRule.Colour, 0 },
        { "colour -1", Chart(Centre, R(0, 1200, 3, -1, 0, 1)), ChartRule.Colour, 1 },
        { "lane 3", Chart(R(0, 600, 3, 0, 240, 3)), ChartRule.Lane, 0 },
        { "lane x not its lane's", Chart(R(0, 600, 3, 0, 100, 1)), ChartRule.Lane, 0 },
        { "tile at x 120", Chart(R(120, 600, 1, 0)), ChartRule.XRange, 0 },
        { "tile at x -121", Chart(R(-121, 600, 1, 0)), ChartRule.XRange, 0 },
        { "centre tile off the centre", Chart(R(30, 600, 2, 0)), ChartRule.KindFields, 0 },
        { "sliding lane tile", Chart(R(0, 600, 3, 0, 0, 1, ismove: 1)), ChartRule.KindFields, 0 },
        { "tile ismove 2", Chart(R(0, 600, 1, 0, ismove: 2)), ChartRule.KindFields, 0 },
        { "lane data on a tile", Chart(R(0, 600, 1, 0, 120, 2)), ChartRule.KindFields, 0 },
        { "note in the air", Chart(R(0, 600, 2, 0, z: -50)), ChartRule.KindFields, 0 },
        { "y going back", Chart(Centre, R(0, 1200, 2, 0), R(0, 900, 2, 0)), ChartRule.Order, 2 },
        { "y behind the start", Chart(R(0, -10, 2, 0)), ChartRule.Order, 0 },
        { "another colour's tile on the centre tile", Chart(R(0, 600, 2, 0), R(0, 600, 1, 1)), ChartRule.Blocked, 1 },
        { "another colour's tile over the lane after a colour change", Chart(R(0, 600, 0, 1), R(0, 1200, 3, 0, 120, 2), R(119, 1200, 1, 2)), ChartRule.Blocked, 2 },
        { "three tiles of another colour across the track", Chart(R(-119, 600, 1, 1), R(0, 600, 1, 1), R(119, 600, 1, 1)), ChartRule.Blocked, 2 },
        { "two lanes at one y", Chart(R(0, 600, 3, 0, -120, 0), R(0, 600, 3, 0, 120, 2)), ChartRule.Blocked, 1 },
        { "a sliding tile of another colour over the only lane", Chart(R(0, 600, 3, 0, 0, 1), R(0, 600, 1, 1, ismove: 1)), ChartRule.Blocked, 0 },
        { "tiles of another colour whose reaches overlap", Chart(R(-50, 600, 1, 1), R(50, 600, 1, 1)), ChartRule.DoubleLoss, 1 },
        { "a sliding tile of another colour beside a centre tile", Chart(R(0, 600, 2, 0), R(0, 600, 1, 1, ismove: 1)), ChartRule.DoubleLoss, 1 },
        { "the ball's colour under another colour's tile", Chart(R(0, 600, 1, 0), R(0, 600, 1, 1)), ChartRule.Lure, 0 },
        { "note under the jump", Chart(R(0, 600, 0, 1), R(0, 899, 1, 1)), ChartRule.Jump, 1 },
        { "tile at the colour change's place", Chart(R(0, 600, 0, 1), R(50, 600, 1, 1)), ChartRule.Jump, 1 },
        { "four notes at one y", Chart(R(0, 600, 2, 0), R(0, 600, 2, 0), R(0, 600, 2, 0), R(0, 600, 2, 0)), ChartRule.Reading, 3 },
        { "a note shown 0.2 s before it is met", Chart(R(0, 600, 2, 0), R(0, 660, 2, 0), R(0, 720, 2, 0), R(0, 720, 2, 0)), ChartRule.Reading, 3 },
        { "lane 0 to lane 2 in 0.1 s", Chart(R(0, 600, 3, 0, -120, 0), R(0, 660, 3, 0, 120, 2)), ChartRule.Reach, 1 },
        { "dodging a sliding tile of another colour right after the start", Chart(R(0, 60, 1, 1, ismove: 1)), ChartRule.Reach, 0 },
        { "tile across the track right after a start off the centre", Chart(R(-119, 30, 1, 0)), ChartRule.Reach, 0 },
        { "lane right after a sliding tile", Chart(Centre, R(0, 1800, 1, 0, ismove: 1), R(0, 1860, 3, 0, 0, 1)), ChartRule.Reach, 2 },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenChartIsRejectedForItsRule(string what, string json, ChartRule rule, int index)
    {
        var report = ChartValidator.Check(json, Speed);
        Assert.False(report.IsValid, what);
        Assert.Contains(report.Findings, f => f.Rule == rule && f.Index == index);
    }

    [Fact]
    public void AChartWithEveryKindAtTheEdgesOfItsRangesPasses()
    {
        var json = Chart(
            R(0, 600, 2, 0),
            R(-120, 1200, 1, 0),
            R(119, 1800, 1, 0),
            R(0, 2400, 0, 2),
            R(50, 2700, 1, 2), // lands exactly where the jump ends
            R(17, 3300, 1, 2, ismove: 1),
            R(0, 4200, 3, 2, -120, 0),
            R(0, 4200, 3, 2, 0, 1), // same y, windows overlap: the move is fine, a miss loses twice
            R(0, 4800, 3, 1, 120, 2), // a lane tile's colour is only its look
            R(0, 5400.9, 2, 0),
            R(0, 5400.2, 2, 0), // both read as y 5400
            R(-100, 6600, 1, 2),
            R(60, 6600, 1, 0), // another colour beside the ball's: pass it, take the other
            R(-20, 7800, 1, 1, ismove: 1)); // another colour sliding: keep clear of it wherever it is
        var report = ChartValidator.Check(json, Speed);

        // Two lanes or two centre tiles at one y leave a way through, but a ball that misses them
        // loses the run on both at once, which the game counts as two losses.
        Assert.Equal([(7, ChartRule.DoubleLoss), (10, ChartRule.DoubleLoss)], report.Findings.Select(f => (f.Index, f.Rule)));
        Assert.Equal(14, report.Notes.Count);
        Assert.Equal(5400, report.Notes[10].TrackY);
    }

    [Fact]
    public void TheReachLimitFollowsThePlayerModelExactly()
    {
        // Ball up to 1000 units/s sideways, 0.1 s to react: lane 0 to lane 2 is a move of 110
        // units (each lane allows 65 either side), so it needs 0.21 s, 210 units at speed 1000.
        var player = new PlayerModel { ScreenWidthWorld = 100, FullSwipeSeconds = 0.135, ReactionSeconds = 0.1 };
        string Pair(int dy) => Chart(R(0, 1000, 3, 0, -120, 0), R(0, 1000 + dy, 3, 0, 120, 2));

        var fits = ChartValidator.Check(Pair(210), 1000, player);
        Assert.True(fits.IsValid, fits.ToString());
        Assert.Equal(1.0, fits.HardestMove, 6);
        Assert.Equal(1, fits.HardestMoveIndex);
        Assert.Contains(ChartValidator.Check(Pair(209), 1000, player).Findings, f => f.Rule == ChartRule.Reach);

        // The same pair is easy at a slower song: the time between notes is longer.
        Assert.True(ChartValidator.Check(Pair(209), 500, player).IsValid);
    }

    [Fact]
    public void TheBallStartsColour0AndOnlyColourChangesRecolourIt()
    {
        // A tile of the ball's colour on the centre tile is taken; one of another colour blocks it.
        var ok = Chart(R(0, 600, 2, 0), R(10, 600, 1, 0), R(0, 1200, 0, 1), R(0, 1800, 3, 2, 0, 1), R(-10, 1800, 1, 1));
        Assert.True(ChartValidator.Check(ok, Speed).IsValid, ChartValidator.Check(ok, Speed).ToString());

        var report = ChartValidator.Check(Chart(R(0, 600, 0, 1), R(0, 1200, 2, 0), R(0, 1200, 1, 1), R(0, 1800, 2, 0), R(0, 1800, 1, 0)), Speed);
        Assert.Equal([4], report.Findings.Select(f => f.Index));
        Assert.Equal(ChartRule.Blocked, report.Findings[0].Rule);
    }

    [Fact]
    public void AMoveTheQuickPlayerMakesCanBeTooTightForTheCasualOne()
    {
        // Lane 0 to lane 2 is a move of 110 units: 0.144 s for the quick player, 0.273 s for the casual one.
        string Pair(int dy) => Chart(R(0, 600, 3, 0, -120, 0), R(0, 600 + dy, 3, 0, 120, 2));
        Assert.True(ChartValidator.Check(Pair(120), Speed).IsValid);
        Assert.Contains(ChartValidator.Check(Pair(120), Speed, PlayerModel.Casual).Findings, f => f.Rule == ChartRule.Reach && f.Index == 1);
        Assert.True(ChartValidator.Check(Pair(170), Speed, PlayerModel.Casual).IsValid);
        Assert.Equal(1500, PlayerModel.Casual.MaxBallSpeed, 3);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(110)]
    [InlineData(167.9)]
    [InlineData(168.1)]
    [InlineData(340)]
    public void TheKeysModelReachesInTheTimeItSaysAMoveNeeds(double distance)
    {
        // 168 units is where the ramp from 1200 to 3000 units/s ends: both pieces of the curve.
        var keys = PlayerModel.Keys;
        Assert.Equal(distance, keys.ReachIn(keys.SecondsFor(distance)), 6);
        Assert.True(keys.SecondsFor(distance) > keys.ReactionSeconds + (distance / keys.MaxBallSpeed), "the ramp costs time");
        Assert.True(keys.SecondsFor(distance) < keys.ReactionSeconds + (distance / keys.SteerStartSpeed), "the ramp only speeds up");
    }

    [Fact]
    public void AMoveTheQuickSwipeMakesCanBeTooTightOnTheKeys()
    {
        // Lane 0 to lane 2 is a move of 110 units: 0.144 s for the quick swipe; on the keys it
        // starts at 1200 units/s and needs 0.179 s, so 100 units of track at speed 600 is too few.
        string Pair(int dy) => Chart(R(0, 600, 3, 0, -120, 0), R(0, 600 + dy, 3, 0, 120, 2));
        Assert.True(ChartValidator.Check(Pair(100), Speed).IsValid);
        var tight = ChartValidator.Check(Pair(100), Speed, PlayerModel.Keys);
        Assert.Contains(tight.Findings, f => f.Rule == ChartRule.Reach && f.Index == 1);
        Assert.True(ChartValidator.Check(Pair(108), Speed, PlayerModel.Keys).IsValid);
        Assert.Contains(PlayerModel.Keys, ChartLadder.PlayersFor(12));
    }

    [Fact]
    public void TheWriterWritesWhatTheReaderReadsBack()
    {
        var notes = new[]
        {
            ChartNote.Centre(612.3499755859375, NoteColour.First),
            ChartNote.Tile(-120, 1200, NoteColour.First, slides: true),
            ChartNote.ColourChangeTo(1800, NoteColour.Second),
            ChartNote.Lane(2400, NoteColour.Second, 2),
        };
        var json = ChartWriter.ToJson(notes);

        Assert.StartsWith("{\"ListNote\":[{\"position\":[0,612.3499755859375,0],\"typeball\":2,\"color\":0,\"xposcheck\":0,\"indexoff\":0,\"ismove\":0}", json);
        var report = ChartValidator.Check(json, Speed);
        Assert.True(report.IsValid, report.ToString());
        Assert.Equal(notes, report.Notes);
    }

    [Fact]
    public void ASpeedOfZeroIsTheCallersMistake()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ChartValidator.Check(Chart(Centre), 0));
    }
}

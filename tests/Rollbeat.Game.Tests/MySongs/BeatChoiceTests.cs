using Rollbeat.Game.MySongs;

namespace Rollbeat.Game.Tests.MySongs;

/// <summary>The player's corrections of a beat grid: what each makes of the heard beats, and how they are kept.</summary>
public class BeatChoiceTests
{
    // Heard: 120 BPM from 1.0 s, a bar of four from the third beat (2.0 s), 20 s of song.
    private static readonly List<double> Heard = [.. Enumerable.Range(0, 36).Select(i => 1.0 + (i * 0.5))];

    public static TheoryData<string, double, double> Operations => new()
    {
        // operation, seconds between the new beats, where a new beat falls (seconds, modulo the beat)
        { "x2", 0.25, 0.0 },
        { "/2", 1.0, 0.0 },
        { "x3/2", 1.0 / 3.0, 0.0 },
        { "x2/3", 0.75, 0.0 },
        { "later", 0.5, 0.25 },
        { "x2 later", 0.25, 0.125 },
        { "x2 /2", 0.5, 0.0 },
        { "later later", 0.5, 0.0 },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperationGivesItsTempoAndPhaseAndTheBarsFollow(string ops, double period, double phase)
    {
        var choice = BeatChoice.Heard;
        foreach (var op in ops.Split(' '))
        {
            choice = op switch
            {
                "x2" => choice.Times(2),
                "/2" => choice.Times(0.5),
                "x3/2" => choice.Times(1.5),
                "x2/3" => choice.Times(2.0 / 3.0),
                "later" => choice.HalfBeatLater(),
                _ => throw new ArgumentException(op),
            };
        }

        var (beats, downbeats) = choice.Apply(Heard, 2.0, 4, 20.0);

        for (var i = 1; i < beats.Count; i++)
        {
            Assert.Equal(period, beats[i] - beats[i - 1], 6);
        }

        Assert.All(beats, b => Assert.InRange(b, 0, 20.0));
        Assert.Equal(60 / period, BeatChoice.BpmOf(beats), 3);

        // The grid covers where beats were heard, from the first to the last.
        Assert.InRange(beats[0], 1.0 - 1e-6, 1.0 + period);
        Assert.InRange(beats[^1], 18.5 - period, 18.5 + 1e-6);
        var offGrid = beats[0] - 1.0 - phase;
        Assert.Equal(0, offGrid - (Math.Round(offGrid / period) * period), 6);

        // A bar every four new beats, from the new beat nearest the heard first downbeat.
        Assert.Equal(Enumerable.Range(0, downbeats.Count).Select(k => downbeats[0] + (4 * k)), downbeats);
        var nearest = Enumerable.Range(0, beats.Count).MinBy(i => Math.Abs(beats[i] - 2.0));
        Assert.Contains(nearest, downbeats);
        Assert.Equal(nearest % 4, downbeats[0]);
    }

    [Fact]
    public void TheHeardBeatComesBackUnchanged()
    {
        var (beats, downbeats) = BeatChoice.Heard.Apply(Heard, 2.0, 4, 20.0);
        Assert.Equal(Heard, beats);
        Assert.Equal([2, 6, 10, 14, 18, 22, 26, 30, 34], downbeats);
        Assert.Equal(Heard, BeatChoice.Heard.Times(2).Times(0.5).HalfBeatLater().HalfBeatLater().Apply(Heard, 2.0, 4, 20.0).Beats);
    }

    [Fact]
    public void ADriftingTempoKeepsDriftingUnderAFactor()
    {
        // 100 BPM speeding up to about 140: x2 puts one beat half-way between two heard ones.
        var heard = new List<double> { 0.5 };
        for (var i = 1; i < 40; i++)
        {
            heard.Add(heard[^1] + (0.6 - (0.0045 * i)));
        }

        var (beats, _) = BeatChoice.Heard.Times(2).Apply(heard, heard[0], 4, heard[^1] + 1);
        for (var i = 0; i + 1 < heard.Count; i++)
        {
            Assert.Contains(beats, b => Math.Abs(b - heard[i]) < 1e-9);
            Assert.Contains(beats, b => Math.Abs(b - ((heard[i] + heard[i + 1]) / 2)) < 1e-9);
        }
    }

    [Fact]
    public void ATappedGridIsSteadyWhereTheMusicIsAndTakesFactorsToo()
    {
        var tapped = BeatChoice.Tapped(0.6, 0.35);
        var (beats, _) = tapped.Apply(Heard, 2.0, 4, 20.0);
        // On the tapped lattice, over the heard stretch.
        Assert.Equal(1.55, beats[0], 6);
        Assert.Equal(Enumerable.Range(0, beats.Count).Select(i => 1.55 + (i * 0.6)), beats, new Near(1e-6));
        Assert.InRange(beats[^1], 18.5 - 0.6, 18.5);

        var (halved, _) = tapped.Times(0.5).Apply(Heard, 2.0, 4, 20.0);
        Assert.Equal(100.0 / 2, BeatChoice.BpmOf(halved), 3);
    }

    [Theory]
    [InlineData("{\"factor\":2.0,\"shift\":0.5}", 2.0, 0.5, null)]
    [InlineData("{\"factor\":0.5,\"shift\":0.0,\"tapPeriod\":0.48,\"tapPhase\":0.12}", 0.5, 0.0, 0.48)]
    public void AKeptChoiceReadsBackAsItWas(string json, double factor, double shift, double? period)
    {
        var read = BeatChoice.Parse(json);
        Assert.NotNull(read);
        Assert.Equal(factor, read.Factor);
        Assert.Equal(shift, read.Shift);
        Assert.Equal(period, read.TapPeriod);
        Assert.Equal(read, BeatChoice.Parse(read.ToJson()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"factor\":0,\"shift\":0}")]
    [InlineData("{\"factor\":1000,\"shift\":0}")]
    [InlineData("{\"factor\":1,\"shift\":1.5}")]
    [InlineData("{\"factor\":1,\"shift\":0,\"tapPeriod\":0}")]
    [InlineData("{\"factor\":1,\"shift\":0,\"tapPeriod\":-0.5}")]
    public void A_damaged_or_absurd_choice_reads_as_none(string json) => Assert.Null(BeatChoice.Parse(json));

    private sealed class Near(double tolerance) : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) <= tolerance;

        public int GetHashCode(double obj) => 0;
    }
}

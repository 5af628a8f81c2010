namespace Rollbeat.Desktop.Tests;

/// <summary>The sync report's arithmetic, on made-up frames: what it says must be what the frames hold.</summary>
public sealed class SyncFigureTests
{
    private const double Block = 0.0187;

    [Theory]
    [InlineData(-0.003, 1.0, 1.0)]
    [InlineData(0.002, 1.0001, 1.0001)]
    [InlineData(0.0, 1.0, 1.0005)]
    public void MedianDriftAndSlopeAreThoseOfTheBallAgainstTheMusicsLine(double ballAhead, double ballRate, double musicRate)
    {
        var probe = new SyncProbe();
        for (var wall = 0.0; wall < 20; wall += 0.01)
        {
            // The device reports the music in blocks; the line through them is the music's clock.
            var music = musicRate * wall;
            probe.Record(wall, (ballRate * wall) - (Block / 2) + ballAhead, Math.Floor(music / Block) * Block);
        }

        var f = probe.Figures()!;
        var drift = (ballRate - musicRate) * 20;
        Assert.Equal(ballAhead + (drift / 2), f.Median, 3);
        Assert.Equal(drift, f.Drift, 3);
        Assert.Equal(musicRate, f.Slope, 5);
        Assert.Equal(1, f.Stretches);
    }

    [Fact]
    public void APauseStartsAStretchOfItsOwnSoTheStoppedMusicIsNoError()
    {
        var probe = new SyncProbe();
        for (var wall = 0.0; wall < 30; wall += 0.01)
        {
            // The song and the ball stand still from 10 s to 15 s (a miss and a continue).
            if (wall is > 10 and < 15)
            {
                probe.Break();
                continue;
            }

            var song = wall < 10 ? wall : wall - 5;
            probe.Record(wall, song, song);
        }

        var f = probe.Figures()!;
        Assert.Equal(2, f.Stretches);
        Assert.Equal(0, f.Max, 6);
    }

    [Fact]
    public void TooFewFramesMakeNoFigures()
    {
        var probe = new SyncProbe();
        for (var i = 0; i < 99; i++)
        {
            probe.Record(i * 0.01, i * 0.01, i * 0.01);
        }

        Assert.Null(probe.Figures());
        Assert.Equal("sync: only 99 samples; music clock: the game's own clock (no audio device)", probe.Report());
    }
}

/*
 * Plays level 1 under four pairs of offsets and compares, frame by frame, the song time implied by
 * the ball's distance with the music's own. The difference must be the visual offset minus the
 * audio one: 40 and 30 give -10 ms.
 */
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Settings;
using static Rollbeat.Game.Tests.Run.RunFixture;

namespace Rollbeat.Game.Tests.Run;

/// <summary>The player's offsets move the clock the ball follows, by their own amount.</summary>
public class OffsetTests
{
    [Theory]
    [InlineData(40, 0, -40)]
    [InlineData(0, 30, 30)]
    [InlineData(40, 30, -10)]
    [InlineData(-300, 300, 600)]
    public void TheBallRunsBehindTheSongByTheAudioOffsetAndAheadByTheVisualOne(int audio, int visual, int shiftMs)
    {
        using var game = GameFixture.Shipped(frameTime: 1.0 / 60.0);
        var (_, driver) = Ready(game, 1);
        // With the driver off nobody taps, so the run starts with both offsets in place.
        driver.Enabled = false;
        PlayerSettings.instance.SetAudioOffset(audio);
        PlayerSettings.instance.SetVisualOffset(visual);
        driver.Enabled = true;
        var step = game.Engine.Time.FixedDeltaTimeExact;
        var music = MUSICMANAGER.instance.auSource!;
        game.Host.StepUntil(() => music.Time > 4, 60 * 10, "four seconds of the song");
        var checks = 0;
        for (var i = 0; i < 120; i++)
        {
            game.Host.Step();
            if (Ball.isRun && music.IsPlaying && music.Time + (shiftMs / 1000.0) > 0)
            {
                var ahead = (Ball.Transform.Position.Y / Ball.SpeedLevel) - music.Time;
                Assert.True(Math.Abs(ahead - (shiftMs / 1000.0)) <= (step / 2) + 1e-4, $"the ball is {ahead * 1000:F1} ms from the song, not {shiftMs} ms");
                checks++;
            }
        }

        // More than 100 of the 120 frames must have been measured, or a run that stopped early
        // would pass unchecked.
        Assert.True(checks > 100);
    }
}

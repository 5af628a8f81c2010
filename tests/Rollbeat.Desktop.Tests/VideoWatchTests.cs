/*
 * Runs the program headless with a three-second ad on a new, empty data folder, so the diamonds
 * start from 0, then checks for exit code 0 and the printed reward of 20.
 */
namespace Rollbeat.Desktop.Tests;

public sealed class VideoWatchTests
{
    [Fact]
    public void WatchVideoPlaysTheMenusVideoToItsEndAndTheRewardIsPaid()
    {
        var data = Directory.CreateTempSubdirectory("rollbeat-video-");
        try
        {
            var (exit, output) = ProgramProcess.Run(["--headless", "--watch-video", "--ad-seconds", "3", "--data-dir", data.FullName], TimeSpan.FromSeconds(120));

            Assert.True(exit == 0, output);
            Assert.Contains("watch video: watched to its end; diamonds 0 -> 20", output, StringComparison.Ordinal);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}

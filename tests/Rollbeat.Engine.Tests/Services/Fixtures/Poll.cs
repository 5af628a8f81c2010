namespace Rollbeat.Engine.Tests.Services.Fixtures;

/// <summary>Waits for something done by another thread or process, with a deadline.</summary>
public static class Poll
{
    public static async Task UntilAsync(Func<bool> condition, string what, double seconds = 15)
    {
        var deadline = Environment.TickCount64 + (long)(seconds * 1000);
        while (!condition())
        {
            if (Environment.TickCount64 > deadline)
            {
                throw new TimeoutException($"gave up waiting for {what}");
            }

            await Task.Delay(2, TestContext.Current.CancellationToken);
        }
    }
}

namespace Rollbeat.Analysis;

/// <summary>What the tempo tracker found: the period at every frame, the pulse's clarity, and each window's salience over the periods.</summary>
internal sealed record TempoPath(double[] Period, double Pulse, double[][] Salience, double[] Lags, int From, double Level)
{
    /// <summary>How salient a period (frames) is near frame <paramref name="t"/>, 0 to 1.</summary>
    public double SalienceAt(int t, double lag)
    {
        var w = Math.Clamp((t - From) / TempoTracker.Hop, 0, Salience.Length - 1);
        var l = (int)Math.Round(Math.Log(lag / TempoTracker.MinLag) / TempoTracker.Step);
        return l >= 0 && l < Lags.Length ? Salience[w][l] : 0;
    }
}

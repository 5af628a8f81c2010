namespace Rollbeat.Tests.Shared;

/// <summary>Least-squares fit of a line through measured points.</summary>
internal static class LineFit
{
    /// <summary>The slope of the best line through (x[i], y[i]).</summary>
    public static double Slope(IReadOnlyList<double> x, IReadOnlyList<double> y)
    {
        var mx = x.Average();
        var my = y.Average();
        double sxy = 0, sxx = 0;
        for (var i = 0; i < x.Count; i++)
        {
            sxy += (x[i] - mx) * (y[i] - my);
            sxx += (x[i] - mx) * (x[i] - mx);
        }

        return sxy / sxx;
    }
}

using Rollbeat.Charts;

namespace Rollbeat.PlayMeasure;

/// <summary>
/// Reads a chart the way the game's builder does (the charts' lax reader): a missing key as 0, y
/// truncated to a whole number, x and the lane's x as the game's floats hold them.
/// </summary>
internal static class ChartFile
{
    public static List<PlayNote> Read(string json)
    {
        if (!ChartReader.TryReadLax(json, out var records, out var error))
        {
            throw new InvalidDataException("the chart cannot be read: " + error);
        }

        return [.. records.Select((n, i) => new PlayNote(i, (float)n.X, n.TrackY, (int)n.Kind, (int)n.Color, (float)n.XPosCheck, n.IsMove == 1))];
    }
}

namespace Rollbeat.PlayMeasure;

/// <summary>A move the notes force: from note <paramref name="Note"/>'s row at <paramref name="Time"/>, <paramref name="Units"/> sideways in <paramref name="Seconds"/>.</summary>
internal sealed record Move(int Note, double Time, double Units, double Seconds)
{
    public double Speed => Units / Math.Max(1e-3, Seconds);
}

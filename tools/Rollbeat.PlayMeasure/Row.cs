namespace Rollbeat.PlayMeasure;

/// <summary>The notes met at one y: the places they let live, the seconds they leave since the row before, a sliding tile of another colour among them.</summary>
internal sealed record Row(int Note, double Seconds, Spans Allowed, bool Slider);

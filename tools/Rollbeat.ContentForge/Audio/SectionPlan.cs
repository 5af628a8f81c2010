namespace Rollbeat.ContentForge.Audio;

/// <summary>One section of a song's arrangement: its kind, length in bars and how intense it is (0 to 1).</summary>
internal sealed record SectionPlan(SectionKind Kind, int Bars, double Energy);

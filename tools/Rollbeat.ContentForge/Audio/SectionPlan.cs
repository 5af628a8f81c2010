using Rollbeat.Charts;

namespace Rollbeat.ContentForge.Audio;

/// <summary>One section of a song's arrangement: its kind, length in bars, how intense it is (0 to 1) and, for a build, how it lifts into the drop.</summary>
internal sealed record SectionPlan(SectionRole Kind, int Bars, double Energy, Lift Lift = Lift.Riser);

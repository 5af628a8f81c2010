using Rollbeat.Charts;

namespace Rollbeat.ContentForge.Audio;

/// <summary>A section of a beat grid, in beats from the song's first beat.</summary>
internal readonly record struct GridSection(SectionRole Kind, double StartBeat, double EndBeat, double Energy);

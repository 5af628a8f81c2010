namespace Rollbeat.ContentForge.Audio;

/// <summary>A notable hit at a beat (whole or half) with a strength from 0 to 1.</summary>
internal readonly record struct Hit(double Beat, HitPart Part, double Strength);

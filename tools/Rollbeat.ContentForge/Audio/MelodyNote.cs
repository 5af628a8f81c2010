namespace Rollbeat.ContentForge.Audio;

/// <summary>A note of a melody phrase: start and length in sixteenths, pitch as a scale degree above the tonic.</summary>
internal readonly record struct MelodyNote(int Step, int Length, int Degree, double Velocity);

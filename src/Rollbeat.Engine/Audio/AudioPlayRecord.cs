namespace Rollbeat.Engine.Audio;

/// <summary>A play the silent backend saw: which clip, at what game time, how loud, and from which position.</summary>
public readonly record struct AudioPlayRecord(string ClipName, double At, float Volume, float Pitch, double FromSeconds);

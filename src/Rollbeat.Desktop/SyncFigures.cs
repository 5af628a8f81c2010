namespace Rollbeat.Desktop;

/// <summary>What the sync report found, in seconds: the ball's clock against the music's fitted clock.</summary>
/// <param name="Frames">Frames sampled while the ball rolled and the song played.</param>
/// <param name="Seconds">Wall time from the first sample to the last.</param>
/// <param name="Median">Median of the signed error (positive: the ball is ahead of the music).</param>
/// <param name="P99">99th percentile of the error's size.</param>
/// <param name="Max">Largest error.</param>
/// <param name="Drift">Change of the error over the samples, along a line fitted to it.</param>
/// <param name="Slope">The music's rate against the wall clock.</param>
/// <param name="Stretches">Stretches of play (a continue starts a new one).</param>
/// <param name="LongFrames">Frames longer than 0.25 s seen while the probe ran.</param>
public sealed record SyncFigures(int Frames, double Seconds, double Median, double P99, double Max, double Drift, double Slope, int Stretches, int LongFrames);

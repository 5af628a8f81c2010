namespace Rollbeat.Game.Authoring;

/// <summary>
/// How a test-play ended: cleared, lost at a note (its index in the chart, -1 when it did not come to
/// that), or left before the end; with the score and stars of the run and the song time it started at.
/// </summary>
public sealed record TestPlayOutcome(bool Autoplay, bool Cleared, int LostAt, int Score, int Stars, bool Left, double From = 0);

namespace Rollbeat.PlayMeasure;

/// <summary>One chart record as the game reads it: kind 0 colour change, 1 colour tile, 2 centre tile, 3 lane tile.</summary>
internal sealed record PlayNote(int Index, double X, double Y, int Kind, int Colour, double LaneX, bool Slides);

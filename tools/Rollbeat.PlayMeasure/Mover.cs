namespace Rollbeat.PlayMeasure;

/// <summary>A model of a player: how soon a move can start and how fast the ball can then go sideways.</summary>
internal sealed record Mover(string Name, double ReactionSeconds, double UnitsPerSecond)
{
    /// <summary>A quick player: a full swipe of the screen in 0.15 s.</summary>
    public static Mover Quick { get; } = new("quick", 0.12, 4680);

    public static Mover Casual { get; } = new("casual", 0.2, 1500);

    /// <summary>A person seeing the note for the first time, steering with a pointer or with keys, whichever is slower: 0.25 s to react, then about 700 units/s.</summary>
    public static Mover Person { get; } = new("person", 0.25, 702);

    /// <summary>Seconds left over when a move of <paramref name="units"/> has <paramref name="seconds"/>.</summary>
    public double Slack(double units, double seconds) => seconds - ReactionSeconds - (units / UnitsPerSecond);
}

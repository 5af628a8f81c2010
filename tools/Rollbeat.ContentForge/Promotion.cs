namespace Rollbeat.ContentForge;

/// <summary>
/// The promoted game in words, for both its content text and its art, so that the panel's text and
/// the banner it sits under say the same thing.
/// </summary>
public static class Promotion
{
    public const string Identifier = "io.rollbeat.quorl";

    public const string Title = "QUORL";

    /// <summary>The banner's tagline, a line each.</summary>
    public static readonly IReadOnlyList<string> Tagline = ["TURN THE TILES", "MATCH THE SWIRLS"];

    /// <summary>The banner's button.</summary>
    public const string Call = "PLAY FREE";

    /// <summary>The panel's text: the tagline and the call as a sentence (no underscores: they split the fields).</summary>
    public const string Text = "Turn the tiles, match the swirls. Play free!";

    /// <summary>The content text the game reads: identifier, title, text.</summary>
    public static string ContentText => Identifier + "_" + Title + "_" + Text;
}

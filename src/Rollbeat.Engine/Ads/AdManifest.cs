/*
 * Turns the ad manifest's JSON text into a lookup from unit id to that unit's rewarded creatives.
 * TryParse checks the outer object and its format, then walks the units in order and passes each
 * creative node to ReadCreative. Parsing is all or nothing: the first fault returns false with a
 * message and a null manifest, so a caller never gets a partly read list. The constructor is
 * private, so an instance holds entries that went through these checks.
 */
using System.Text.RegularExpressions;
using Rollbeat.Engine.Json;

namespace Rollbeat.Engine.Ads;

/// <summary>
/// The house network's list of ad units and their creatives, served as "ads/manifest.json". It is
/// text from a server: everything is checked, and a picture may only name a PNG file beside the
/// manifest, so nothing in it can point a fetch anywhere else.
/// </summary>
public sealed partial class AdManifest
{
    public const int Format = 1;

    public const int MaxTitleLength = 48;

    public const int MaxTaglineLength = 64;

    /// <summary>
    /// A full manifest nests six containers (root, units, unit, creatives, creative, reward), which
    /// leaves a little room under the depth of 8.
    /// </summary>
    private static readonly JsonLimits Limits = new() { MaxDepth = 8, MaxBytes = 64 * 1024 };

    private readonly Dictionary<string, IReadOnlyList<AdCreative>> units;

    private AdManifest(Dictionary<string, IReadOnlyList<AdCreative>> units)
    {
        this.units = units;
    }

    public IEnumerable<string> UnitIds => units.Keys;

    /// <summary>The rewarded creatives of a unit; empty for a unit the manifest does not list.</summary>
    public IReadOnlyList<AdCreative> CreativesOf(string unitId) => units.GetValueOrDefault(unitId) ?? [];

    /// <summary>Reads a manifest; on failure <paramref name="error"/> says what is wrong with it.</summary>
    public static bool TryParse(string json, out AdManifest? manifest, out string? error)
    {
        manifest = null;
        if (!JsonValueNode.TryParse(json ?? string.Empty, out var root, out error, Limits))
        {
            error = "manifest is not JSON: " + error;
            return false;
        }

        if (root.Kind != JsonNodeKind.Object || root["format"].Kind != JsonNodeKind.Number || root["format"].AsInt != Format)
        {
            error = $"manifest is not of format {Format}";
            return false;
        }

        var list = root["units"];
        if (list.Kind != JsonNodeKind.Array)
        {
            error = "manifest has no list of units";
            return false;
        }

        // Ordinal comparison makes ids case-sensitive: "Main" and "main" are two units.
        var units = new Dictionary<string, IReadOnlyList<AdCreative>>(StringComparer.Ordinal);
        foreach (var unit in list.Children)
        {
            var id = unit["id"];
            // Checked before the kind, so a malformed id fails the whole manifest even on a unit
            // that would be skipped below.
            if (id.Kind != JsonNodeKind.Text || !UnitIdPattern().IsMatch(id.AsText))
            {
                error = "a unit without a valid id";
                return false;
            }

            if (units.ContainsKey(id.AsText))
            {
                error = $"unit {id.AsText} is listed twice";
                return false;
            }

            if (unit["kind"].AsText != "rewarded")
            {
                // Other kinds of unit may come; this network shows rewarded videos only.
                continue;
            }

            var creatives = new List<AdCreative>();
            foreach (var node in unit["creatives"].Children)
            {
                var creative = ReadCreative(node, out error);
                if (creative == null)
                {
                    error = $"unit {id.AsText}: {error}";
                    return false;
                }

                creatives.Add(creative);
            }

            // HouseAdNetwork.Choose takes a remainder by the number of creatives, so a listed unit
            // must have at least one: a count of zero would throw there.
            if (creatives.Count == 0)
            {
                error = $"unit {id.AsText} has no creatives";
                return false;
            }

            units[id.AsText] = creatives;
        }

        manifest = new AdManifest(units);
        error = null;
        return true;
    }

    private static AdCreative? ReadCreative(JsonValueNode node, out string? error)
    {
        var picture = node["picture"];
        if (picture.Kind != JsonNodeKind.Text || !PicturePattern().IsMatch(picture.AsText))
        {
            error = "a creative's picture must be a PNG file name beside the manifest";
            return null;
        }

        var title = node["title"];
        var tagline = node["tagline"];
        // The tagline may be left out, but one that is present must be text; the title is
        // required.
        if (title.Kind != JsonNodeKind.Text || !IsShownText(title.AsText, 1, MaxTitleLength) || (!tagline.IsMissing && (tagline.Kind != JsonNodeKind.Text || !IsShownText(tagline.AsText, 0, MaxTaglineLength))))
        {
            error = $"creative {picture.AsText} needs a title of 1 to {MaxTitleLength} printable characters and a tagline of at most {MaxTaglineLength}";
            return null;
        }

        var reward = node["reward"];
        var type = reward["type"];
        var amount = reward["amount"];
        // Whole numbers are found by comparing with the floor: 2.5 floors to 2 and is refused, 3
        // passes. The upper bound of 1,000,000 keeps the amount within an int for AsInt below.
        if (type.Kind != JsonNodeKind.Text || type.AsText.Length is 0 or > 32 || amount.Kind != JsonNodeKind.Number || amount.AsDouble is < 1 or > 1_000_000 || amount.AsDouble != Math.Floor(amount.AsDouble))
        {
            error = $"creative {picture.AsText} needs a reward with a type and a whole amount from 1";
            return null;
        }

        error = null;
        return new AdCreative(picture.AsText, title.AsText, tagline.AsText, new AdReward(type.AsText, amount.AsInt));
    }

    /// <summary>
    /// Length counts UTF-16 units, so an emoji can take two or more. Text with outer whitespace is
    /// refused, not trimmed: " Hi" has length 3 but trims to 2.
    /// </summary>
    private static bool IsShownText(string text, int min, int max) =>
        text.Length >= min && text.Length <= max && !text.Any(char.IsControl) && text.Trim().Length == text.Length;

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._/-]{0,99}\\z")]
    private static partial Regex UnitIdPattern();

    /// <summary>
    /// The name before ".png" is 1 to 60 characters with no slash or dot, so "../x.png" and
    /// "a/b.png" both fail. PictureUrl appends the name to "ads/" and relies on this. The \z
    /// anchor, unlike $, also refuses a trailing newline.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_-]{0,59}\\.png\\z")]
    private static partial Regex PicturePattern();
}

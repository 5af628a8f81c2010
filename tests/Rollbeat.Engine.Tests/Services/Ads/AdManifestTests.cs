/*
 * Checks how AdManifest.TryParse turns the JSON list of ad units into creatives, and how it
 * reports a refusal. One test reads a good manifest and looks up units by id, both present and
 * absent. A theory feeds refused inputs through the same call and expects false, no manifest and a
 * reason. The Creative constant is spliced into several of the JSON texts.
 */
using Rollbeat.Engine.Ads;

namespace Rollbeat.Engine.Tests.Services.Ads;

public sealed class AdManifestTests
{
    /// <summary>
    /// A complete creative as bare JSON, without brackets or comma, so it can be placed inside a
    /// creatives array.
    /// </summary>
    private const string Creative = """{"picture":"creative_1.png","title":"Quorl","tagline":"Turn the tiles","reward":{"type":"reward","amount":1}}""";

    [Fact]
    public void AManifestListsTheRewardedCreativesOfEachUnitAndSkipsOtherKinds()
    {
        // With three dollar signs only triple braces are filled in, so the single braces of the
        // JSON stay literal.
        var json = $$$"""
            {"format":1,"units":[
              {"id":"rollbeat/rewarded/main","kind":"rewarded","creatives":[{{{Creative}}},{"picture":"b-2.png","title":"Flumo","reward":{"type":"gems","amount":20}}]},
              {"id":"rollbeat/banner","kind":"banner","creatives":[]}
            ]}
            """;
        // The parser's own reason is the assertion message, so a failure tells why the manifest
        // was refused.
        Assert.True(AdManifest.TryParse(json, out var manifest, out var error), error);
        // The banner unit is parsed but left out, and its empty creatives list does not make the
        // manifest fail, whereas an empty list in a rewarded unit is refused below.
        Assert.Equal(["rollbeat/rewarded/main"], manifest!.UnitIds);
        var creatives = manifest.CreativesOf("rollbeat/rewarded/main");
        Assert.Equal(new AdCreative("creative_1.png", "Quorl", "Turn the tiles", new AdReward("reward", 1)), creatives[0]);
        // The second creative has no tagline, which reads as an empty string rather than null or a
        // refusal.
        Assert.Equal(("b-2.png", "", 20), (creatives[1].Picture, creatives[1].Tagline, creatives[1].Reward.Amount));
        Assert.Empty(manifest.CreativesOf("rollbeat/banner"));
        // An unknown id gives an empty list, as the banner's does, so callers need no separate
        // check for it.
        Assert.Empty(manifest.CreativesOf("someone/else"));
    }

    /// <summary>
    /// Pairs of a description and a manifest text. The format must be the number 1: both 2 and the
    /// string "1" are refused. A repeated id is refused even when the two units are identical. The
    /// nesting case opens and closes 40 arrays, so its brackets balance and it is not merely cut
    /// short.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "not JSON", "<html>404</html>" },
        { "cut short", """{"format":1,"units":[{"id":"u","kind":"rewarded","creatives":[""" },
        { "another format", $$$"""{"format":2,"units":[{"id":"u","kind":"rewarded","creatives":[{{{Creative}}}]}]}""" },
        { "format as text", $$$"""{"format":"1","units":[{"id":"u","kind":"rewarded","creatives":[{{{Creative}}}]}]}""" },
        { "no units", """{"format":1}""" },
        { "a unit without id", $$$"""{"format":1,"units":[{"kind":"rewarded","creatives":[{{{Creative}}}]}]}""" },
        { "a unit listed twice", $$$"""{"format":1,"units":[{"id":"u","kind":"rewarded","creatives":[{{{Creative}}}]},{"id":"u","kind":"rewarded","creatives":[{{{Creative}}}]}]}""" },
        { "a unit without creatives", """{"format":1,"units":[{"id":"u","kind":"rewarded","creatives":[]}]}""" },
        { "a picture up a folder", Unit("""{"picture":"../secret.png","title":"T","reward":{"type":"r","amount":1}}""") },
        { "a picture in a folder", Unit("""{"picture":"x/creative.png","title":"T","reward":{"type":"r","amount":1}}""") },
        { "a picture that is an address", Unit("""{"picture":"http://evil.example/a.png","title":"T","reward":{"type":"r","amount":1}}""") },
        { "a picture name with a line break", Unit("""{"picture":"creative.png\n","title":"T","reward":{"type":"r","amount":1}}""") },
        { "a picture that is no PNG", Unit("""{"picture":"creative.gif","title":"T","reward":{"type":"r","amount":1}}""") },
        { "an empty title", Unit("""{"picture":"a.png","title":"","reward":{"type":"r","amount":1}}""") },
        { "a title with a control character", Unit("""{"picture":"a.png","title":"Qu\u0007orl","reward":{"type":"r","amount":1}}""") },
        { "a title too long to show", Unit("{\"picture\":\"a.png\",\"title\":\"" + new string('W', 49) + "\",\"reward\":{\"type\":\"r\",\"amount\":1}}") },
        { "no reward", Unit("""{"picture":"a.png","title":"T"}""") },
        { "a reward of 0", Unit("""{"picture":"a.png","title":"T","reward":{"type":"r","amount":0}}""") },
        { "a reward of a fraction", Unit("""{"picture":"a.png","title":"T","reward":{"type":"r","amount":1.5}}""") },
        { "too deep", "{\"format\":1,\"units\":" + new string('[', 40) + new string(']', 40) + "}" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ABrokenManifestIsRefusedWithAReason(string what, string json)
    {
        // The description goes into the message, so a failing row names itself.
        Assert.False(AdManifest.TryParse(json, out var manifest, out var error), what);
        Assert.Null(manifest);
        // A refusal must come with text, since the caller has nothing else to report.
        Assert.False(string.IsNullOrEmpty(error), what);
    }

    private static string Unit(string creative) => $$$"""{"format":1,"units":[{"id":"u","kind":"rewarded","creatives":[{{creative}}]}]}""";
}

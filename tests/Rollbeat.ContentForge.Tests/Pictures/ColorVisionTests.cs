using Rollbeat.ContentForge.Pictures;
using SkiaSharp;

namespace Rollbeat.ContentForge.Tests.Pictures;

public sealed class ColorVisionTests
{
    // Published CIEDE2000 test pairs (Sharma, Wu and Dalal, 2005), covering the hue-wrap and
    // blue-region rotation terms where implementations usually go wrong.
    public static TheoryData<double, double, double, double, double, double, double> ReferencePairs => new()
    {
        { 50.0000, 2.6772, -79.7751, 50.0000, 0.0000, -82.7485, 2.0425 },
        { 50.0000, -1.3802, -84.2814, 50.0000, 0.0000, -82.7485, 1.0000 },
        { 50.0000, 0.0000, 0.0000, 50.0000, -1.0000, 2.0000, 2.3669 },
        { 50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0009, 7.1792 },
        { 50.0000, 2.5000, 0.0000, 73.0000, 25.0000, -18.0000, 27.1492 },
        { 60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644 },
        { 2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082 },
    };

    [Theory]
    [MemberData(nameof(ReferencePairs))]
    public void DeltaE2000MatchesThePublishedPairsBothWaysRound(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        var p = new LabColor(l1, a1, b1);
        var q = new LabColor(l2, a2, b2);
        Assert.Equal(expected, ColorVision.DeltaE2000(p, q), 4);
        Assert.Equal(expected, ColorVision.DeltaE2000(q, p), 4);
    }

    [Fact]
    public void GreysLookTheSameToEveryoneAndWhiteIsLab100()
    {
        foreach (var grey in new[] { SKColors.Black, new SKColor(0x80, 0x80, 0x80), SKColors.White })
        {
            foreach (var vision in ColorVision.All)
            {
                var seen = ColorVision.Simulate(grey, vision);
                Assert.InRange(Math.Abs(seen.Red - grey.Red) + Math.Abs(seen.Green - grey.Green) + Math.Abs(seen.Blue - grey.Blue), 0, 3);
            }
        }

        var white = ColorVision.ToLab(SKColors.White);
        Assert.Equal(100, white.L, 2);
        Assert.Equal(0, white.A, 2);
        Assert.Equal(0, white.B, 2);
    }

    public static TheoryData<string[], string> ConfusedOnlyByOneVision => new()
    {
        // Red against green, apart in lightness: clear to normal vision, close for red-green deficiencies.
        { ["#D03020", "#40B030", "#1A1A60"], nameof(Vision.Deuteranopia) },
        // Blue against green: clear to normal vision, close for a blue-yellow deficiency.
        { ["#2860E0", "#20A070", "#101010"], nameof(Vision.Tritanopia) },
    };

    [Theory]
    [MemberData(nameof(ConfusedOnlyByOneVision))]
    public void TheCheckFindsColoursThatOnlyADeficiencyConfuses(string[] hex, string vision)
    {
        var colors = hex.Select(SKColor.Parse).ToArray();

        var problems = SkinCheck.Problems(colors);

        Assert.Contains(problems, p => p.Contains(vision, StringComparison.Ordinal));
        Assert.DoesNotContain(problems, p => p.Contains(nameof(Vision.Normal), StringComparison.Ordinal));
    }

    [Fact]
    public void TheCheckNeedsALightnessStepEvenBetweenVeryDifferentHues()
    {
        // A blue and an orange of about the same lightness: far apart in colour, but a dark
        // screen or a strong deficiency leaves little but lightness to tell them apart.
        var blue = SKColor.Parse("#5A7CFF");
        var orange = SKColor.Parse("#C87A00");
        var lightness = Math.Abs(ColorVision.ToLab(blue).L - ColorVision.ToLab(orange).L);
        Assert.True(lightness < SkinCheck.MinLightness, $"fixture colours differ by {lightness:F1} in lightness");

        var problems = SkinCheck.Problems([blue, orange, SKColors.White]);

        Assert.Contains(problems, p => p.StartsWith("colours 1 and 2 under Normal", StringComparison.Ordinal));
    }
}

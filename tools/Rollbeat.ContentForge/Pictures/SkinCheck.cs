using SkiaSharp;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>
/// Keeps a skin's three colours apart for every kind of vision: each pair must differ by a clear
/// CIEDE2000 distance and by lightness alone, since lightness survives every deficiency.
/// </summary>
internal static class SkinCheck
{
    public const double MinDeltaE = 20;
    public const double MinLightness = 10;

    /// <summary>How far apart the first colours of two skins must be: that colour tints the whole ball in the shop.</summary>
    public const double MinBetweenSkins = 20;

    /// <summary>The closest pair under one vision, as (delta E, lightness difference).</summary>
    public static (double DeltaE, double Lightness) Closest(IReadOnlyList<SKColor> colors, Vision vision)
    {
        var minE = double.MaxValue;
        var minL = double.MaxValue;
        for (var i = 0; i < colors.Count; i++)
        {
            for (var j = i + 1; j < colors.Count; j++)
            {
                var a = ColorVision.ToLab(ColorVision.Simulate(colors[i], vision));
                var b = ColorVision.ToLab(ColorVision.Simulate(colors[j], vision));
                minE = Math.Min(minE, ColorVision.DeltaE2000(a, b));
                minL = Math.Min(minL, Math.Abs(a.L - b.L));
            }
        }

        return (minE, minL);
    }

    /// <summary>The worst delta E of a skin over all visions: higher is more readable.</summary>
    public static double WorstDeltaE(IReadOnlyList<SKColor> colors) =>
        ColorVision.All.Min(v => Closest(colors, v).DeltaE);

    /// <summary>Every way the colours fail, empty when they pass.</summary>
    public static IReadOnlyList<string> Problems(IReadOnlyList<SKColor> colors)
    {
        var problems = new List<string>();
        for (var i = 0; i < colors.Count; i++)
        {
            for (var j = i + 1; j < colors.Count; j++)
            {
                foreach (var vision in ColorVision.All)
                {
                    var a = ColorVision.ToLab(ColorVision.Simulate(colors[i], vision));
                    var b = ColorVision.ToLab(ColorVision.Simulate(colors[j], vision));
                    var e = ColorVision.DeltaE2000(a, b);
                    var l = Math.Abs(a.L - b.L);
                    if (e < MinDeltaE || l < MinLightness)
                    {
                        problems.Add($"colours {i + 1} and {j + 1} under {vision}: delta E {e:F1} (min {MinDeltaE}), lightness {l:F1} (min {MinLightness})");
                    }
                }
            }
        }

        return problems;
    }

    /// <summary>
    /// Every pair of skins that would look alike at a glance: first colours too close for normal
    /// vision, or the same pattern. For the colour-deficient the patterns keep the skins apart.
    /// </summary>
    public static IReadOnlyList<string> Alike(IReadOnlyList<SkinDesign> skins)
    {
        var problems = new List<string>();
        for (var i = 0; i < skins.Count; i++)
        {
            for (var j = i + 1; j < skins.Count; j++)
            {
                var (a, b) = (skins[i], skins[j]);
                var e = ColorVision.DeltaE2000(ColorVision.ToLab(a.Colors[0]), ColorVision.ToLab(b.Colors[0]));
                if (e < MinBetweenSkins)
                {
                    problems.Add($"skins {a.Id} and {b.Id}: first colours only {e:F1} apart (min {MinBetweenSkins})");
                }

                if (a.Pattern == b.Pattern)
                {
                    problems.Add($"skins {a.Id} and {b.Id}: both {a.Pattern}");
                }
            }
        }

        return problems;
    }
}

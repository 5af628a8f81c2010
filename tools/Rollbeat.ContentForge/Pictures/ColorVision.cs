/*
 * Predicts how a colour looks under a colour-vision deficiency and measures how far apart two
 * colours appear. Simulate undoes the sRGB curve, multiplies by the matrix for the vision and
 * applies the curve again. DeltaE2000 works on LabColor values, so an SKColor has to pass through
 * ToLab first, and through Simulate before that if the simulated difference is wanted. The methods
 * are pure arithmetic, so calls may come in any order.
 */
using SkiaSharp;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>
/// Colour-deficiency simulation (full-severity matrices of Machado, Oliveira and Fernandes, 2009,
/// applied to linear RGB) and CIEDE2000 colour difference.
/// </summary>
internal static class ColorVision
{
    /// <summary>
    /// In the three tables, rows give output red, green and blue and columns weigh the linear input
    /// channels. Each row sums to 1 within rounding, which keeps greys and white unchanged; edits
    /// must preserve that.
    /// </summary>
    private static readonly double[,] Protan =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[,] Deutan =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    private static readonly double[,] Tritan =
    {
        { 1.255528, -0.076749, -0.178779 },
        { -0.078411, 0.930809, 0.147602 },
        { 0.004733, 0.691367, 0.303900 },
    };

    public static readonly Vision[] All = [Vision.Normal, Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia];

    /// <summary>
    /// Takes a channel scaled to 0..1, not 0..255; ToGamma undoes it.
    /// </summary>
    public static double ToLinear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    public static double ToGamma(double c) => c <= 0.0031308 ? 12.92 * c : (1.055 * Math.Pow(c, 1 / 2.4)) - 0.055;

    /// <summary>The colour as seen with the given vision, back in sRGB (alpha kept).</summary>
    public static SKColor Simulate(SKColor color, Vision vision)
    {
        if (vision == Vision.Normal)
        {
            return color;
        }

        var m = vision switch
        {
            Vision.Protanopia => Protan,
            Vision.Deuteranopia => Deutan,
            _ => Tritan,
        };
        var r = ToLinear(color.Red / 255.0);
        var g = ToLinear(color.Green / 255.0);
        var b = ToLinear(color.Blue / 255.0);
        byte Channel(int row)
        {
            var v = (m[row, 0] * r) + (m[row, 1] * g) + (m[row, 2] * b);
            // Pure red under Protanopia: the rows give 0.152, 0.115 and -0.004; the clamp lifts
            // the negative to 0, and the result is (109, 95, 0). Without the clamp the cast would
            // get values outside a byte.
            return (byte)Math.Round(ToGamma(Math.Clamp(v, 0, 1)) * 255);
        }

        return new SKColor(Channel(0), Channel(1), Channel(2), color.Alpha);
    }

    public static LabColor ToLab(SKColor color)
    {
        var r = ToLinear(color.Red / 255.0);
        var g = ToLinear(color.Green / 255.0);
        var b = ToLinear(color.Blue / 255.0);
        // x and z are divided by their row sums, and the y row already sums to 1. White therefore
        // gives 1, 1, 1 and ends at L 100, A 0, B 0.
        var x = ((0.4124564 * r) + (0.3575761 * g) + (0.1804375 * b)) / 0.95047;
        var y = (0.2126729 * r) + (0.7151522 * g) + (0.0721750 * b);
        var z = ((0.0193339 * r) + (0.1191920 * g) + (0.9503041 * b)) / 1.08883;
        // Small t takes a straight line instead of the steep start of the cube root; both branches
        // give 6/29 at the threshold, leaving no step.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : ((24389.0 / 27 * t) + 16) / 116;
        var fx = F(x);
        var fy = F(y);
        var fz = F(z);
        return new LabColor((116 * fy) - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>CIEDE2000 difference with unit weights.</summary>
    public static double DeltaE2000(LabColor p, LabColor q)
    {
        const double Pow25To7 = 6103515625.0;
        var c1 = Math.Sqrt((p.A * p.A) + (p.B * p.B));
        var c2 = Math.Sqrt((q.A * q.A) + (q.B * q.B));
        var cMean7 = Math.Pow((c1 + c2) / 2, 7);
        // Near-grey colours get a factor close to 0.5, stretching a by up to half; at high chroma
        // it falls toward 0.
        var gFactor = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Pow25To7)));
        var a1 = p.A * (1 + gFactor);
        var a2 = q.A * (1 + gFactor);
        var c1p = Math.Sqrt((a1 * a1) + (p.B * p.B));
        var c2p = Math.Sqrt((a2 * a2) + (q.B * q.B));
        var h1 = Hue(p.B, a1);
        var h2 = Hue(q.B, a2);

        var dL = q.L - p.L;
        var dC = c2p - c1p;
        double dh;
        if (c1p * c2p == 0)
        {
            // A grey has no hue, so the hue difference is dropped when either chroma is 0.
            dh = 0;
        }
        else if (Math.Abs(h2 - h1) <= 180)
        {
            dh = h2 - h1;
        }
        else
        {
            // Takes the short way round the circle: from 350 to 10 the raw -340 becomes 20.
            dh = h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 + 360;
        }

        var dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));

        var lMean = (p.L + q.L) / 2;
        var cMeanP = (c1p + c2p) / 2;
        double hMean;
        if (c1p * c2p == 0)
        {
            hMean = h1 + h2;
        }
        else if (Math.Abs(h1 - h2) <= 180)
        {
            hMean = (h1 + h2) / 2;
        }
        else
        {
            // For 350 and 10 the plain mean would be 180, on the opposite side; this gives 0.
            hMean = h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        }

        var t = 1 - (0.17 * Math.Cos(Rad(hMean - 30))) + (0.24 * Math.Cos(Rad(2 * hMean)))
            + (0.32 * Math.Cos(Rad((3 * hMean) + 6))) - (0.20 * Math.Cos(Rad((4 * hMean) - 63)));
        var dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        var cMeanP7 = Math.Pow(cMeanP, 7);
        var rc = 2 * Math.Sqrt(cMeanP7 / (cMeanP7 + Pow25To7));
        var lm50 = (lMean - 50) * (lMean - 50);
        var sl = 1 + (0.015 * lm50 / Math.Sqrt(20 + lm50));
        var sc = 1 + (0.045 * cMeanP);
        var sh = 1 + (0.015 * cMeanP * t);
        var rt = -Math.Sin(Rad(2 * dTheta)) * rc;

        var tl = dL / sl;
        var tc = dC / sc;
        var th = dH / sh;
        return Math.Sqrt((tl * tl) + (tc * tc) + (th * th) + (rt * tc * th));
    }

    private static double Hue(double b, double a)
    {
        if (a == 0 && b == 0)
        {
            return 0;
        }

        var h = Math.Atan2(b, a) * 180 / Math.PI;
        // Atan2 returns -180..180; shifting the negatives gives the 0..360 that the wrap tests in
        // DeltaE2000 expect.
        return h < 0 ? h + 360 : h;
    }

    private static double Rad(double degrees) => degrees * Math.PI / 180;
}

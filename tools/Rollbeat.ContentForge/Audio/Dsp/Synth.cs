/*
 * Fixes the sample rate the voices and effects render at, and converts pitch, level, time and pan
 * to the units they work in.
 */
namespace Rollbeat.ContentForge.Audio.Dsp;

/// <summary>Constants and small conversions shared by every voice.</summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    public static double MidiToFreq(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    public static double DbToGain(double db) => Math.Pow(10.0, db / 20.0);

    public static double GainToDb(double gain) => gain <= 0 ? -200.0 : 20.0 * Math.Log10(gain);

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Constant-power pan; pan in [-1, 1].</summary>
    public static (double L, double R) Pan(double pan)
    {
        // Maps -1..1 to 0..90 degrees: the centre gives 0.707 on both sides, and the squares sum
        // to 1 at any pan.
        var a = (Math.Clamp(pan, -1.0, 1.0) + 1.0) * Math.PI / 4.0;
        return (Math.Cos(a), Math.Sin(a));
    }
}

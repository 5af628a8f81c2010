namespace Rollbeat.ContentForge.Audio.Dsp;

/// <summary>An ADSR envelope evaluated from the time since the note started and the note's held length.</summary>
internal readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>How long after the note starts the envelope has died away.</summary>
    public double TotalLength(double gate) => Math.Max(gate, Attack) + (Release * 5.0);

    public double At(double t, double gate)
    {
        if (t < 0)
        {
            return 0;
        }

        if (t < gate)
        {
            return Held(t);
        }

        var atGate = Held(gate);
        return atGate * Math.Exp(-(t - gate) / Math.Max(Release, 1e-4));
    }

    private double Held(double t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }

        var d = t - Attack;
        return Sustain + ((1.0 - Sustain) * Math.Exp(-d / Math.Max(Decay, 1e-4)));
    }
}

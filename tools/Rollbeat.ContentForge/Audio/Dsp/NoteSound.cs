namespace Rollbeat.ContentForge.Audio.Dsp;

/// <summary>How a pitched note is voiced: source, amplitude envelope, filter movement, detune and vibrato.</summary>
internal readonly record struct NoteSound(
    Tone Tone,
    Envelope Amp,
    double CutoffFrom,
    double CutoffTo,
    double FilterEnv = 0,
    double FilterDecay = 0.1,
    double Resonance = 0.8,
    double DetuneCents = 6,
    double Width = 0.3,
    double Vibrato = 0,
    double SubLevel = 0);

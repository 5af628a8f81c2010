namespace Rollbeat.ContentForge.Audio;

/// <summary>What a riser build sweeps up with.</summary>
internal enum RiserSound
{
    /// <summary>Band-passed noise rising from 250 Hz to 9 kHz.</summary>
    Noise,

    /// <summary>A detuned saw whose pitch climbs two octaves.</summary>
    Pitch,

    /// <summary>Noise bursts that come faster and brighter toward the drop.</summary>
    Pulses,
}

namespace Rollbeat.ContentForge.Audio;

/// <summary>The sound sources a melodic part can use.</summary>
internal enum Tone
{
    Saw,
    Square,
    Triangle,
    Sine,
    Reese,
    Pluck,
    Bell,
}

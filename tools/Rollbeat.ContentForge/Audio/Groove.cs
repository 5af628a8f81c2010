namespace Rollbeat.ContentForge.Audio;

/// <summary>Drum patterns: where kick, snare and hats fall in a bar of sixteenths.</summary>
internal enum Groove
{
    FourFloor,
    HalfTime,
    Breakbeat,
    PopBeat,
    Funky,
}

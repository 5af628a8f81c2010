namespace Rollbeat.ContentForge.Audio;

/// <summary>What a decoded Vorbis file measures: format, length, peak and loudness.</summary>
internal sealed record DecodedAudio(int SampleRate, int Channels, double Seconds, double PeakDb, double RmsDb);

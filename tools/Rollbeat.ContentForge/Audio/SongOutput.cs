namespace Rollbeat.ContentForge.Audio;

/// <summary>One song ready to write: its encoded audio, its grid and what the decoded audio measures.</summary>
internal sealed record SongOutput(SongDesign Design, byte[] Ogg, BeatGrid Grid, DecodedAudio Measured);

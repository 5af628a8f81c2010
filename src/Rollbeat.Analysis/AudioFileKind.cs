namespace Rollbeat.Analysis;

/// <summary>The audio files a song can be made from.</summary>
public enum AudioFileKind
{
    OggVorbis,
    Mp3,
    Wav,
}

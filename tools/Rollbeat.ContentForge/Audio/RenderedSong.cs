using Rollbeat.ContentForge.Audio.Dsp;

namespace Rollbeat.ContentForge.Audio;

/// <summary>A mastered song and the beat grid that describes it.</summary>
internal sealed record RenderedSong(SongDesign Design, StereoBuffer Audio, BeatGrid Grid);

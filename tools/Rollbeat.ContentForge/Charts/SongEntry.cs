namespace Rollbeat.ContentForge.Charts;

/// <summary>One song of the song catalogue (type: 1 video, 2 diamond lock, 0 open look with a price).</summary>
public sealed record SongEntry(int Id, string Name, string Singer, int Speed, int Type, int Price, int Status);

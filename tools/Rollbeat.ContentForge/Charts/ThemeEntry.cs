namespace Rollbeat.ContentForge.Charts;

/// <summary>One theme of the theme catalogue (type: 1 video, 2 diamonds, other: not sold).</summary>
public sealed record ThemeEntry(int Id, string Name, int Type);

namespace Rollbeat.Engine.Packs;

/// <summary>One picture of a collection: its name, its PNG bytes and the size its header gives.</summary>
public sealed record PackedSprite(string Name, byte[] Png, int Width, int Height);

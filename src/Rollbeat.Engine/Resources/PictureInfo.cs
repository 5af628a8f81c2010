namespace Rollbeat.Engine.Resources;

/// <summary>A picture's encoded bytes with the format and size read from its header.</summary>
public sealed record PictureInfo(PictureFormat Format, int Width, int Height, byte[] Bytes);

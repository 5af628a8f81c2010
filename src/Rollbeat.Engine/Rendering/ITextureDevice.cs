namespace Rollbeat.Engine.Rendering;

/// <summary>
/// A graphics device's side of <see cref="TextureResidency{THandle}"/>: makes a picture's upload and
/// frees one. Called on the thread that draws.
/// </summary>
/// <typeparam name="THandle">What the device names an upload by.</typeparam>
public interface ITextureDevice<THandle>
    where THandle : struct
{
    /// <summary>
    /// Uploads <paramref name="picture"/> (a placeholder when it cannot be decoded);
    /// <paramref name="stamp"/> is the device's own note of what the upload was made for.
    /// </summary>
    THandle Upload(Texture picture, out int stamp);

    /// <summary>True when an upload made with <paramref name="stamp"/> must be made again (the window outgrew it).</summary>
    bool IsStale(Texture picture, int stamp);

    /// <summary>Frees an upload <see cref="Upload"/> made.</summary>
    void Free(THandle handle);
}

namespace Rollbeat.Engine.Rendering;

/// <summary>
/// Lets a scene say which picture it will show shortly (a backdrop's next frame), so that the
/// window decodes it on a worker ahead of its first draw instead of on the frame that shows it.
/// Headless runs have none.
/// </summary>
public interface ITexturePrefetch
{
    /// <summary>Starts decoding <paramref name="picture"/> unless it is uploaded already (main thread); kept until drawn or the scene changes.</summary>
    void Prefetch(Texture picture);
}

namespace Rollbeat.Engine.Ui;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>9-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>A radial fill from the top, clockwise, over <see cref="Image.FillAmount"/> of a turn.</summary>
    Filled,
}

/*
 * Checks each theme's pictures as the game would load them, with PictureFiles.ThemeSprites hiding
 * whether they are loose files or in a pack. One test covers names, sizes, distinct backdrops and
 * the preview; the other covers the track loops' wrap. The raceloop_ prefix tells track loops from
 * backdrop frames in both.
 */
using Rollbeat.ContentForge.Pictures;

namespace Rollbeat.ContentForge.Tests.Pictures;

public sealed class ThemePictureTests
{
    public static TheoryData<int> Themes => [1, 2, 3, 4, 5, 6];

    [Theory]
    [MemberData(nameof(Themes))]
    public void AThemeHoldsItsEightPicturesAtTheirSizesAndEachFrameLooksDifferent(int theme)
    {
        var sprites = PictureFiles.ThemeSprites(theme);

        // The order must match as well as the names.
        Assert.Equal(PictureForge.ThemeSpriteNames, sprites.Select(s => s.Name));
        var frames = new List<byte[]>();
        foreach (var (name, png) in sprites)
        {
            using var bitmap = PngCodec.Decode(png);
            var loop = name.StartsWith("raceloop_", StringComparison.Ordinal);
            Assert.Equal(loop ? ThemeArt.LoopWidth : ThemeArt.FrameWidth, bitmap.Width);
            Assert.Equal(loop ? ThemeArt.LoopHeight : ThemeArt.FrameHeight, bitmap.Height);
            if (!loop)
            {
                frames.Add(png);
            }
        }

        // The backdrop visibly steps on every tenth note; equal frames would hide that.
        Assert.Equal(4, frames.Distinct(new BytesComparer()).Count());

        using var preview = PictureFiles.Decode(Path.Combine(PictureFiles.Resources, "Themes", "Previews", $"{theme}.png"));
        Assert.Equal((ThemeArt.PreviewWidth, ThemeArt.PreviewHeight), (preview.Width, preview.Height));
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void TrackLoopPicturesMeetWithoutASeamWhenTiledAlongTheTrack(int theme)
    {
        foreach (var (name, png) in PictureFiles.ThemeSprites(theme).Where(s => s.Name.StartsWith("raceloop_", StringComparison.Ordinal)))
        {
            using var bitmap = PngCodec.Decode(png);
            // Tiling runs down the picture, so the last row is compared with the first.
            var (seam, roughest) = PictureFiles.Wrap(bitmap, columns: false);
            Assert.True(seam <= roughest + 0.5, $"theme {theme} {name}: seam step {seam:F2} against the roughest inner step {roughest:F2}");
        }
    }

    private sealed class BytesComparer : IEqualityComparer<byte[]>
    {
        /// <summary>
        /// A null array becomes an empty span here, so null equals null and also an empty array.
        /// </summary>
        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);

        /// <summary>
        /// Equal arrays have equal lengths, which is all a hash must honour; different pictures of
        /// one length collide and are told apart by Equals.
        /// </summary>
        public int GetHashCode(byte[] obj) => obj.Length;
    }
}

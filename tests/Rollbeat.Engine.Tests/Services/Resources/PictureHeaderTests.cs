using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Tests.Services.Fixtures;

namespace Rollbeat.Engine.Tests.Services.Resources;

public sealed class PictureHeaderTests
{
    public static TheoryData<string, byte[], PictureFormat, int, int> Readable => new()
    {
        { "png", TestPictures.Png(37, 5), PictureFormat.Png, 37, 5 },
        { "jpeg", TestPictures.JpegHeader(640, 480), PictureFormat.Jpeg, 640, 480 },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void ReadsSizeFromTheHeader(string what, byte[] data, PictureFormat format, int width, int height)
    {
        Assert.True(PictureHeader.TryRead(data, out var f, out var w, out var h), what);
        Assert.Equal((format, width, height), (f, w, h));
    }

    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "text", "<html>not found</html>"u8.ToArray() },
        { "empty", [] },
        { "png signature only", TestPictures.Png(4, 4)[..12] },
        { "png of zero width", PatchPngWidth(TestPictures.Png(4, 4), 0) },
        { "png of negative width", PatchPngWidth(TestPictures.Png(4, 4), -1) },
        { "jpeg cut before its frame header", TestPictures.JpegHeader(10, 10)[..12] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void RefusesWhatIsNoPicture(string what, byte[] data)
    {
        Assert.False(PictureHeader.TryRead(data, out _, out _, out _), what);
        Assert.NotNull(PictureHeader.Check(data, PictureLimits.Default, out var info));
        Assert.Null(info);
    }

    [Theory]
    [InlineData(64, 64, null)]
    [InlineData(65, 64, "over the cap")]
    [InlineData(64, 65, "over the cap")]
    public void ChecksDimensionsAndBytesAgainstCaps(int width, int height, string? refusal)
    {
        var limits = new PictureLimits { MaxWidth = 64, MaxHeight = 64, MaxBytes = 100_000 };
        var result = PictureHeader.Check(TestPictures.Png(width, height), limits, out var info);
        if (refusal == null)
        {
            Assert.Null(result);
            Assert.Equal((width, height), (info!.Width, info.Height));
        }
        else
        {
            Assert.Contains(refusal, result);
        }

        Assert.Contains("bytes is over the cap", PictureHeader.Check(TestPictures.Png(8, 8), limits with { MaxBytes = 20 }, out _));
        Assert.Equal("not a PNG picture", PictureHeader.Check(TestPictures.JpegHeader(8, 8), limits, out _, pngOnly: true));
    }

    private static byte[] PatchPngWidth(byte[] png, int width)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        return png;
    }
}

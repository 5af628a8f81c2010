/*
 * Builds a fresh row for each id up to the fixture's SongCount, so theories using it follow that
 * constant.
 */
namespace Rollbeat.ContentForge.Tests.Audio;

/// <summary>The song ids 1 to 12 as theory data.</summary>
public static class SongIds
{
    public static TheoryData<int> All
    {
        get
        {
            var data = new TheoryData<int>();
            for (var id = 1; id <= ShippedSongsFixture.SongCount; id++)
            {
                data.Add(id);
            }

            return data;
        }
    }
}

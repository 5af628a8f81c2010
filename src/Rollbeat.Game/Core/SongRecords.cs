using Rollbeat.Game.MySongs;

namespace Rollbeat.Game.Core;

/// <summary>A song's record by id: the catalogue's entry id − 1 for its songs, else the player's own song of that id.</summary>
public static class SongRecords
{
    public static InfoDataLevel? Of(int idLevel) =>
        idLevel - 1 >= 0 && idLevel - 1 < DATAMANAGER.listLevels.Count ? DATAMANAGER.listLevels[idLevel - 1] : MYSONGS.Record(idLevel);
}

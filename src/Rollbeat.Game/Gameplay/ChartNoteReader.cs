using Rollbeat.Charts;
using Rollbeat.Engine.Json;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// Reads one chart record the way the builder does: a missing key reads 0, a number stored as text
/// reads by its value, the kind and the other whole numbers truncated toward zero.
/// </summary>
public static class ChartNoteReader
{
    public static ChartNote Read(JsonValueNode record)
    {
        var position = record["position"];
        return new ChartNote(
            position[0].AsDouble,
            position[1].AsDouble,
            position[2].AsDouble,
            (NoteKind)record["typeball"].AsInt,
            (NoteColour)record["color"].AsInt,
            record["xposcheck"].AsDouble,
            record["indexoff"].AsInt,
            record["ismove"].AsInt);
    }
}

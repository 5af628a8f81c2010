using Rollbeat.Engine.Json;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// One chart record as the builder reads it: a missing key reads 0, y is truncated toward zero to an
/// integer, the kind and the other integers likewise.
/// </summary>
public readonly record struct ChartNote(float X, int Y, float Z, int TypeBall, int Color, float XPosCheck, int IndexOff, int IsMove)
{
    public static ChartNote Read(JsonValueNode record)
    {
        var position = record["position"];
        return new ChartNote(
            position[0].AsFloat,
            position[1].AsInt,
            position[2].AsFloat,
            record["typeball"].AsInt,
            record["color"].AsInt,
            record["xposcheck"].AsFloat,
            record["indexoff"].AsInt,
            record["ismove"].AsInt);
    }

    /// <summary>The record's y read as a float, untruncated (the win marker is placed from it).</summary>
    public static float ReadRawY(JsonValueNode record) => record["position"][1].AsFloat;
}

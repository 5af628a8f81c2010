namespace Rollbeat.Engine.Json;

public enum JsonNodeKind
{
    /// <summary>What a missing key or an out-of-range item reads as.</summary>
    Missing,
    Null,
    Bool,
    Number,
    Text,
    Array,
    Object,
}

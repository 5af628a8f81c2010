namespace Rollbeat.Engine.Json;

/// <summary>The text given to the JSON reader is not a JSON document it accepts.</summary>
public sealed class JsonParseException : Exception
{
    public JsonParseException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}

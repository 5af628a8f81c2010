namespace Rollbeat.Engine.Storage;

/// <summary>
/// Persistent 32-bit integers and floats by string key. A key that was never written reads as 0.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>Writes committed so far (sets, deletes, delete-alls), for "nothing was written" checks.</summary>
    long WriteCount { get; }

    int GetInt(string key);

    float GetFloat(string key);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();
}

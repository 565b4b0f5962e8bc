namespace Tangleleap.Platform.Storage;

/// <summary>
/// The durable key-value settings store the game keeps all of its state in.
/// </summary>
/// <remarks>
/// Each key holds one value of one type (integer, float or text). Reading a key with a getter of another
/// type, or a key that does not exist, returns the given default. Setting a key replaces its value and
/// its type. <see cref="Save"/> flushes whatever an implementation may still hold in memory; durable
/// implementations document their own guarantee.
/// </remarks>
public interface ISettingsStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();

    /// <summary>Whether what is written now reaches durable storage; in-memory stores answer <see cref="StoreTrouble.None"/>.</summary>
    StoreTrouble Trouble => StoreTrouble.None;
}

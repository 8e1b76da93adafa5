namespace Tillmora.Engine.Platform;

/// <summary>
/// A small persistent key-value store for flags. Values are integers, single-precision numbers or text;
/// a key holds one kind at a time, and reading it as another kind gives the default.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes to storage. Implementations may also save on every change.</summary>
    void Save();
}

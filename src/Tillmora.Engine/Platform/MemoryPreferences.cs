/*
 * Keeps ints, floats and strings boxed in one dictionary with case-sensitive keys. Each setter
 * goes through Put, which stores the value and then calls Changed, and deletions call it as well,
 * so a subclass can persist from that one hook. Load fills the dictionary without calling it.
 */
namespace Tillmora.Engine.Platform;

/// <summary>A preference store that lives only in memory (headless runs and tests).</summary>
public class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    protected IReadOnlyDictionary<string, object> Values => values;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// The stored type must match exactly: after SetFloat("x", 2f), GetInt("x", 7) returns 7, not a
    /// converted 2.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => Put(key, value);

    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetFloat(string key, float value) => Put(key, value);

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => Put(key, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Changed();
        }
    }

    public void DeleteAll()
    {
        values.Clear();
        Changed();
    }

    public virtual void Save()
    {
    }

    /// <summary>Called after every change; stores that persist override it.</summary>
    protected virtual void Changed()
    {
    }

    /// <summary>Replaces every value at once (used when loading from storage).</summary>
    protected void Load(IEnumerable<KeyValuePair<string, object>> stored)
    {
        // The stored pairs must not be Values itself, since this clear would empty it before the
        // loop reads it.
        values.Clear();
        foreach (var kv in stored)
        {
            values[kv.Key] = kv.Value;
        }
    }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        Changed();
    }
}

/*
 * Stores settings as strings, ints and JSON text, with the overloads funnelling down to string-key
 * calls on the current store. An Enum key becomes its member name and a record type its short
 * class name, so those names are part of the saved format. Records go through JsonRecord and, for
 * kTYPE.Base64, through EncryptManager; reading back needs the same kTYPE as writing, since no
 * marker is saved with the text.
 */
using Quillmere.Engine;
using Quillmere.Engine.Device;

namespace Quillmere.Game;

/// <summary>The game's only door to the preference store.</summary>
public class PreferenceManager : SingletonObject<PreferenceManager>
{
    private const string kEMPTY_JSON = "{}";

    /// <summary>
    /// Looked up at each call, so a replaced PreferenceStore.Current takes effect at once.
    /// </summary>
    private static PreferenceStore Store => PreferenceStore.Current;

    public void SaveString(string key, string value) => Store.SetString(key, value);
    /// <summary>
    /// Renaming an enum member orphans its saved value, and same-named members of two enums share
    /// one entry.
    /// </summary>
    public void SaveString(Enum key, string value) => SaveString(key.ToString(), value);

    public string LoadString(string key, string defaultValue) => Store.GetString(key, defaultValue);
    public string LoadString(Enum key, string defaultValue) => LoadString(key.ToString(), defaultValue);

    public void SaveInt(string key, int value) => Store.SetInt(key, value);
    public void SaveInt(Enum key, int value) => SaveInt(key.ToString(), value);

    public int LoadInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public int LoadInt(Enum key, int defaultValue) => LoadInt(key.ToString(), defaultValue);

    public bool HasKey(string key) => Store.HasKey(key);
    public bool HasKey(Enum key) => HasKey(key.ToString());
    public bool HasKey<T>() => HasKey(typeof(T).Name);

    public void Save(string key, string json, EncryptManager.kTYPE encryptType) =>
        SaveString(key, encryptType == EncryptManager.kTYPE.Base64 ? EncryptManager.Instance.EncryptBase64(json) : json);

    public void Save(Enum key, string json, EncryptManager.kTYPE encryptType) => Save(key.ToString(), json, encryptType);

    /// <summary>The stored text; "{}" when missing, empty or not decodable.</summary>
    public string Load(string key, EncryptManager.kTYPE encryptType)
    {
        var stored = LoadString(key, "");
        if (string.IsNullOrEmpty(stored)) return kEMPTY_JSON;
        // Only the kTYPE passed in decides: Base64 text read with another kTYPE comes back still
        // encoded.
        if (encryptType != EncryptManager.kTYPE.Base64) return stored;
        return TryDecode(key, stored, out var text) ? text : kEMPTY_JSON;
    }

    public string Load(Enum key, EncryptManager.kTYPE encryptType) => Load(key.ToString(), encryptType);

    /// <summary>
    /// Keyed by the static type T without its namespace, so two classes named Options in different
    /// namespaces would overwrite each other.
    /// </summary>
    public void Save<T>(T t, EncryptManager.kTYPE encryptType) where T : class =>
        Save(typeof(T).Name, JsonRecord.ToJson(t), encryptType);

    /// <summary>The record under T's name; constructor defaults when missing or unreadable.</summary>
    public T Load<T>(EncryptManager.kTYPE encryptType) where T : class, new()
    {
        var key = typeof(T).Name;
        var stored = LoadString(key, "");
        if (string.IsNullOrEmpty(stored)) return new T();
        var json = stored;
        if (encryptType == EncryptManager.kTYPE.Base64 && !TryDecode(key, stored, out json)) return new T();
        var record = JsonRecord.FromJson<T>(json);
        if (record == null)
        {
            WDebug.LogError($"preferences: \"{key}\" is not a JSON object; using defaults");
            return new T();
        }
        return record;
    }

    /// <summary>
    /// Turns a FormatException into false so that a damaged entry yields defaults; other exceptions
    /// reach the caller. The stored entry stays as it is until the next save.
    /// </summary>
    private static bool TryDecode(string key, string stored, out string text)
    {
        try
        {
            text = EncryptManager.Instance.DecryptBase64(stored);
            return true;
        }
        catch (FormatException)
        {
            WDebug.LogError($"preferences: \"{key}\" is not valid Base64; using defaults");
            text = "";
            return false;
        }
    }
}

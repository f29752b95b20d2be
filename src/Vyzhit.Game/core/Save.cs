using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// What the components use to read and write the preferences store through the key catalogue.
/// Bound to the running store: the host sets <see cref="Store"/> once at start-up; the default is an in-memory store.
/// Every call checks the row's type: reading or writing a key with another type is a programming error and throws
/// <see cref="ArgumentException"/>.
/// </summary>
public static class Save
{
    static PrefsStore _store = PrefsStore.InMemory();

    public static PrefsStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The key is present (with any type).</summary>
    public static bool Has(SaveKey key) => _store.HasKey(key.Name);

    /// <summary>The stored value, or the row's default when absent (0 for a kept row).</summary>
    public static int GetInt(SaveKey key)
    {
        Check(key, KeyType.Int);
        return _store.TryGetInt(key.Name, out int v) ? v : key.Default is int d ? d : 0;
    }

    /// <summary>The stored value, or the row's default when absent (0 for a kept row).</summary>
    public static float GetFloat(SaveKey key)
    {
        Check(key, KeyType.Float);
        return _store.TryGetFloat(key.Name, out float v) ? v : key.Default is float d ? d : 0f;
    }

    /// <summary>The stored value, or the row's default when absent ("" for a kept row).</summary>
    public static string GetString(SaveKey key)
    {
        Check(key, KeyType.String);
        return _store.TryGetString(key.Name, out string v) ? v : key.Default as string ?? "";
    }

    /// <summary>Loading step 2: replaces <paramref name="value"/> only when the key is present; returns whether it did.</summary>
    public static bool Load(SaveKey key, ref int value)
    {
        Check(key, KeyType.Int);
        if (!_store.TryGetInt(key.Name, out int v)) return false;
        value = v;
        return true;
    }

    /// <inheritdoc cref="Load(SaveKey, ref int)"/>
    public static bool Load(SaveKey key, ref float value)
    {
        Check(key, KeyType.Float);
        if (!_store.TryGetFloat(key.Name, out float v)) return false;
        value = v;
        return true;
    }

    /// <inheritdoc cref="Load(SaveKey, ref int)"/>
    public static bool Load(SaveKey key, ref string value)
    {
        Check(key, KeyType.String);
        if (!_store.TryGetString(key.Name, out string v)) return false;
        value = v;
        return true;
    }

    /// <summary>
    /// For a value the autosave writes on behalf of an owner that may be absent from the scene: unless
    /// <paramref name="known"/> says it was loaded or set already, <paramref name="start"/> and then the stored value
    /// when present; from then on it is known.
    /// </summary>
    public static void LoadOnce(SaveKey key, ref float value, ref bool known, float start)
    {
        if (known) return;
        value = start;
        Load(key, ref value);
        known = true;
    }

    public static void Set(SaveKey key, int value)
    {
        Check(key, KeyType.Int);
        _store.SetInt(key.Name, value);
    }

    public static void Set(SaveKey key, float value)
    {
        Check(key, KeyType.Float);
        _store.SetFloat(key.Name, value);
    }

    public static void Set(SaveKey key, string value)
    {
        Check(key, KeyType.String);
        _store.SetString(key.Name, value);
    }

    /// <summary>Deletes one key (used only for the consent record).</summary>
    public static void Delete(SaveKey key) => _store.DeleteKey(key.Name);

    /// <summary>Makes every value set so far persistent.</summary>
    public static void Flush() => _store.Flush();

    /// <summary>The new-game wipe: every key, settings and the consent record included. Does not flush.</summary>
    public static void DeleteAll() => _store.DeleteAll();

    static void Check(SaveKey key, KeyType used)
    {
        if (key.Type != used)
            throw new ArgumentException($"Save key \"{key.Name}\" is {key.Type}, used as {used}.", nameof(key));
    }
}

using Rollway.Engine.Storage;

namespace com.qev.game;

/// <summary>
/// An int kept in the preference store and loaded on first use: the copy in memory starts unset (any negative value
/// counts as unset, so a stored negative value is read again each time) and the first read fetches the key with its
/// default.
/// </summary>
public sealed class StoredInt(string key)
{
    private int held = -1;

    public string Key { get; } = key;

    public int Get(PreferenceStore prefs, int defaultValue)
    {
        if (held < 0)
        {
            held = prefs.GetInt(Key, defaultValue);
        }

        return held;
    }

    /// <summary>Keeps and stores <paramref name="value"/>; <paramref name="save"/> flushes the store at once.</summary>
    public void Set(PreferenceStore prefs, int value, bool save)
    {
        held = value;
        prefs.SetInt(Key, value);
        if (save)
        {
            prefs.Save();
        }
    }
}

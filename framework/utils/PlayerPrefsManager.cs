/*
 * Passes typed reads and writes straight to PlayerPrefs and holds no copy of the values.
 */
using Bounce.Engine.Storage;

namespace Tarnix.Utils;

/// <summary>The engine's preference store with every change flushed to disk at once.</summary>
public sealed class PlayerPrefsManager : Singleton<PlayerPrefsManager>
{
    /// <summary>
    /// Like the other setters, saves before returning, so ten calls in a loop make ten saves.
    /// </summary>
    public void SetInt(string key, int value) { PlayerPrefs.SetInt(key, value); PlayerPrefs.Save(); }
    /// <summary>
    /// The default is only handed to the lookup; nothing here writes it back.
    /// </summary>
    public int GetInt(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue);
    public void SetString(string key, string value) { PlayerPrefs.SetString(key, value); PlayerPrefs.Save(); }
    public string GetString(string key, string defaultValue) => PlayerPrefs.GetString(key, defaultValue);
    public void SetFloat(string key, float value) { PlayerPrefs.SetFloat(key, value); PlayerPrefs.Save(); }
    public float GetFloat(string key, float defaultValue) => PlayerPrefs.GetFloat(key, defaultValue);
}

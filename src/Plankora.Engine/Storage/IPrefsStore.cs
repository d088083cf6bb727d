using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Plankora.Engine;

/// <summary>
/// Typed player preferences under text keys. A value keeps the kind it was stored with: reading an int key
/// as float or text returns the default, and setting a key with another kind replaces the old value.
/// </summary>
public interface IPrefsStore : IDisposable
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string? GetString(string key, string? defaultValue = null);
    void SetInt(string key, int value);

    /// <summary>
    /// Stores <paramref name="value"/> unless the key already holds a higher or equal int, and returns what the key
    /// holds afterwards. For values that may only grow (a best score): a writer with an old view never lowers it.
    /// </summary>
    int RaiseInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>Stores several strings in one write: a reader afterwards finds all of them or, if it failed, none.</summary>
    void SetStrings(params (string key, string value)[] pairs);
    void DeleteKey(string key);
}

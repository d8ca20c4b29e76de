using System.Diagnostics.CodeAnalysis;

namespace Crowbot.Platform.Storage;

/// <summary>
/// The game's way to its saved progress: integers by key, written through to <see cref="Store"/> at once,
/// so there is nothing to save or flush. A key never written reads as the default (0 unless given).
/// </summary>
public static class PlayerPrefs
{
    private static readonly object Gate = new();
    private static PreferenceStore? _store;

    /// <summary>
    /// The store behind the calls. The host sets it at start-up and tests point it at a scratch folder;
    /// when nobody has, the first use opens the store in the user's data folder. Setting null goes back
    /// to that default on the next use.
    /// </summary>
    [AllowNull]
    public static PreferenceStore Store
    {
        get
        {
            PreferenceStore? store = Volatile.Read(ref _store);
            if (store != null) return store;
            lock (Gate)
            {
                return _store ??= new PreferenceStore();
            }
        }
        set
        {
            lock (Gate) _store = value;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>Two values saved together: after a crash both are saved or neither.</summary>
    public static void SetInts(string keyA, int valueA, string keyB, int valueB) => Store.SetInts(keyA, valueA, keyB, valueB);

    public static bool HasKey(string key) => Store.HasKey(key);
}

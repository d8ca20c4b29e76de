using System.Diagnostics.CodeAnalysis;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Storage;

/// <summary>
/// The game's way to its saved progress: integers by key, written through to <see cref="Store"/> at once,
/// so there is nothing to save or flush. A key never written reads as the default (0 unless given). Each world has
/// its own store.
/// </summary>
public static class PlayerPrefs
{
    private static readonly WorldLocal<PreferenceStore?> Local = new();

    /// <summary>
    /// The running world's store. The program sets it at start-up and tests point it at a scratch folder;
    /// when nobody has, the first use opens the store in the user's data folder. Setting null goes back
    /// to that default on the next use.
    /// </summary>
    [AllowNull]
    public static PreferenceStore Store
    {
        get => Local.Value ??= new PreferenceStore();
        set => Local.Value = value;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>Two values saved together: after a crash both are saved or neither.</summary>
    public static void SetInts(string keyA, int valueA, string keyB, int valueB) => Store.SetInts(keyA, valueA, keyB, valueB);

    public static bool HasKey(string key) => Store.HasKey(key);
}

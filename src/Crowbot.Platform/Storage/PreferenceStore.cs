using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Storage;

/// <summary>
/// Named 32-bit integers that outlive the program: the saved progress of the game.
/// <para>
/// Every change is written through at once, and a write is atomic: the whole file goes to a temporary
/// file in the same folder, is flushed to disk, and is then renamed over the old file, which is kept as
/// the backup. A crash or kill at any moment leaves either the old or the new contents readable. A file
/// that cannot be read (cut short, garbage, edited by hand) is moved aside, never deleted, reported once
/// in the log, and the store falls back to the backup, then to nothing.
/// </para>
/// <para>
/// Bad keys are refused with one log line and otherwise ignored: reads give the default and writes do
/// nothing. A key is only a name inside the file, so no key can reach a path outside the folder.
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>Past this many distinct bad keys the store stops naming each one, so a runaway caller cannot flood the log.</summary>
    private const int MaxReportedKeys = 32;

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly List<string> _sortedKeys = new();
    private readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Utf8JsonWriter _writer;
    private readonly string _tempPath;

    // False while the file on disk is not one this store read or wrote (missing, or damaged and not
    // movable): the next write must not turn it into the backup and push out a good one.
    private bool _fileTrusted;
    private bool _dirty;
    private bool _writeFailureReported;
    private bool _nullKeyReported;
    private bool _keyFloodReported;
    private string? _saveProblem;
    private int _failedSaves;

    /// <summary>Opens the store in <paramref name="folder"/>, or in the user's data folder when none is given.</summary>
    public PreferenceStore(string? folder = null)
    {
        Folder = Path.GetFullPath(folder ?? DataFolders.UserData);
        FilePath = Path.Combine(Folder, FileName);
        BackupPath = FilePath + ".bak";
        _tempPath = FilePath + ".tmp";
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions
        {
            Indented = true,
            // Keys are shown as typed; the file is never embedded in a web page.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
        Load();
    }

    public string Folder { get; }

    /// <summary>The data file.</summary>
    public string FilePath { get; }

    /// <summary>The contents before the last write.</summary>
    public string BackupPath { get; }

    /// <summary>
    /// Why the last write of the file failed, in a few words a player understands ("the disk is full"); null once a
    /// write has succeeded. The values stay in memory and the next change writes them all again.
    /// </summary>
    public string? SaveProblem
    {
        get { lock (_gate) return _saveProblem; }
        private set => _saveProblem = value;
    }

    /// <summary>How many writes of the file have failed in this run; a screen that shows save trouble watches it change.</summary>
    public int FailedSaves
    {
        get { lock (_gate) return _failedSaves; }
        private set => _failedSaves = value;
    }

    /// <summary>How many keys the store holds.</summary>
    public int Count
    {
        get { lock (_gate) return _values.Count; }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            if (!Accept(key)) return defaultValue;
            return _values.TryGetValue(key, out int value) ? value : defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return Accept(key) && _values.ContainsKey(key);
        }
    }

    /// <summary>
    /// Raised for every value that changes, just before the file with it is written (a journal of what the game
    /// saved, for the durability runs). A handler that throws is logged and does not stop the save.
    /// </summary>
    public event Action<string, int>? Changing;

    /// <summary>Sets a value and writes the file before returning.</summary>
    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            if (!Accept(key)) return;
            // The game re-saves unchanged values (a balance after a free purchase); skip the disk
            // unless an earlier write failed and the file is behind.
            if (Put(key, value) || _dirty) Persist();
        }
    }

    /// <summary>
    /// Sets two values in one write of the file: a crash or kill leaves both saved or neither, never one alone.
    /// A refused key is skipped and the other is still saved.
    /// </summary>
    public void SetInts(string keyA, int valueA, string keyB, int valueB)
    {
        lock (_gate)
        {
            bool changed = Accept(keyA) && Put(keyA, valueA);
            if (Accept(keyB) && Put(keyB, valueB)) changed = true;
            if (changed || _dirty) Persist();
        }
    }

    /// <summary>Puts a value in memory; true when it changed.</summary>
    private bool Put(string key, int value)
    {
        if (_values.TryGetValue(key, out int old))
        {
            if (old == value) return false;
            _values[key] = value;
        }
        else
        {
            _values.Add(key, value);
            int at = _sortedKeys.BinarySearch(key, StringComparer.Ordinal);
            _sortedKeys.Insert(~at, key);
        }
        if (Changing is { } changing)
        {
            try { changing(key, value); }
            catch (Exception e) { Debug.LogWarning("Preferences: a change listener failed (" + e.Message + ")."); }
        }
        return true;
    }

    private bool Accept(string? key)
    {
        string? problem = PreferenceKeys.Check(key);
        if (problem is null) return true;

        // Remembered by their short printed form, so a huge bad key costs no more memory than a small one.
        string shown = PreferenceKeys.Describe(key);
        if (key is null)
        {
            if (_nullKeyReported) return false;
            _nullKeyReported = true;
        }
        else if (!_reportedKeys.Contains(shown))
        {
            if (_reportedKeys.Count >= MaxReportedKeys)
            {
                if (!_keyFloodReported)
                {
                    _keyFloodReported = true;
                    Debug.LogWarning("Preferences: more than " + MaxReportedKeys + " different invalid keys; further ones are refused without a report.");
                }
                return false;
            }
            _reportedKeys.Add(shown);
        }
        else
        {
            return false;
        }

        Debug.LogWarning("Preferences: refused the key " + shown + ": " + problem
            + ". Reads of it give the default and writes are ignored.");
        return false;
    }

    private void Persist()
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        PreferenceFormat.Write(_writer, _sortedKeys, _values);
        try
        {
            if (!Directory.Exists(Folder)) Directory.CreateDirectory(Folder);

            // A temporary file left by a killed run is simply overwritten.
            using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(_buffer.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }

            if (_fileTrusted && File.Exists(FilePath))
            {
                // On Unix this links the old file as the backup and then renames the new one over it, so
                // the data file never goes missing; on Windows it is ReplaceFile.
                File.Replace(_tempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(_tempPath, FilePath, overwrite: true);
            }
            _fileTrusted = true;
            DirectorySync.Flush(Folder);

            _dirty = false;
            _writeFailureReported = false;
            SaveProblem = null;
        }
        catch (Exception e)
        {
            // The value stays in memory and the next change retries the whole file.
            _dirty = true;
            SaveProblem = DataFile.WhyNotSaved(e);
            FailedSaves++;
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                Debug.LogWarning("Preferences: could not save to '" + FilePath + "' (" + e.Message
                    + "). Changes are kept for this run and saving is retried on the next change.");
            }
        }
    }

    private void Load()
    {
        FileState main = Read(FilePath, out string mainProblem);
        if (main == FileState.Intact)
        {
            _fileTrusted = true;
            return;
        }

        if (main == FileState.Damaged)
        {
            string? movedTo = MoveAside(FilePath);
            // When the damaged file could not be moved it stays where it is, untrusted, and the next
            // write replaces it without making it the backup.
            Debug.LogWarning("Preferences: the file '" + FilePath + "' is damaged: " + mainProblem + ". "
                + (movedTo != null ? "Moved it to '" + movedTo + "'." : "It could not be moved aside and will be overwritten by the next save.")
                + " Falling back to the backup.");
        }

        _values.Clear();
        FileState backup = Read(BackupPath, out string backupProblem);
        if (backup == FileState.Intact)
        {
            if (main == FileState.Missing)
                Debug.LogWarning("Preferences: '" + FilePath + "' is missing; restoring " + _values.Count + " values from the backup '"
                    + BackupPath + "' (delete both files to start afresh).");
            else
                Debug.Log("Preferences: restoring " + _values.Count + " values from the backup '" + BackupPath + "'.");
            // Put the data file back at once, so the next run finds the usual pair and says nothing.
            // The file on disk is untrusted here, so the backup itself is left as it is.
            Persist();
            return;
        }

        _values.Clear();
        _sortedKeys.Clear();
        if (backup == FileState.Damaged)
        {
            string? movedTo = MoveAside(BackupPath);
            Debug.LogWarning("Preferences: the backup '" + BackupPath + "' is damaged too: " + backupProblem + ". "
                + (movedTo != null ? "Moved it to '" + movedTo + "'. " : "")
                + "Starting with no saved values.");
        }
        else if (main == FileState.Damaged)
        {
            Debug.Log("Preferences: there is no backup '" + BackupPath + "'; starting with no saved values.");
        }
    }

    private enum FileState
    {
        Missing,
        Intact,
        Damaged,
    }

    /// <summary>Reads one file into the store's values; on failure the values are left for the caller to clear.</summary>
    private FileState Read(string path, out string problem)
    {
        switch (DataFile.Read(path, PreferenceFormat.MaxFileBytes, out byte[] data, out problem))
        {
            case DataFile.State.Missing:
                return FileState.Missing;
            case DataFile.State.Faulty:
                return FileState.Damaged;
        }

        _values.Clear();
        try
        {
            if (!PreferenceFormat.TryParse(data, _values, out problem)) return FileState.Damaged;
        }
        catch (Exception e)
        {
            // Whatever the parser trips over, a file it cannot read is damaged, never a reason not to start.
            problem = "it cannot be read as saved progress (" + DataFile.OneLine(e.Message) + ")";
            return FileState.Damaged;
        }

        _sortedKeys.Clear();
        _sortedKeys.AddRange(_values.Keys);
        _sortedKeys.Sort(StringComparer.Ordinal);
        return FileState.Intact;
    }

    /// <summary>Renames a damaged file to a dated name beside it, so nothing the player had is ever deleted.</summary>
    private static string? MoveAside(string path) => DataFile.MoveAside(path);
}

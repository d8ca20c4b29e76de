using System.Globalization;
using System.Text;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Storage;

/// <summary>
/// Appends every log line to crowbot.log in the data folder and keeps the latest lines in memory for a
/// crash report. The previous run's log is kept as crowbot.log.1 once the log passes about a megabyte.
/// Logging must never bring the game down, so nothing here throws: when the file cannot be written the
/// sink goes on collecting lines in memory.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "crowbot.log";

    /// <summary>Beyond this size the log is moved to <see cref="RotatedPath"/> and started afresh.</summary>
    public const long RotateBytes = 1024 * 1024;

    /// <summary>How many recent lines are kept in memory.</summary>
    public const int RecentCapacity = 200;

    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly string[] _recent = new string[RecentCapacity];
    private int _recentStart;
    private int _recentCount;
    private FileStream? _stream;
    private StreamWriter? _writer;
    private bool _disposed;

    private readonly TextWriter? _fallback;
    private bool _fallbackAnnounced;

    /// <summary>
    /// Opens (or creates) the log in <paramref name="folder"/>, or in the user's data folder when none is given. While
    /// the file cannot be written, every line goes to <paramref name="fallback"/> (the game passes standard error).
    /// </summary>
    public FileLogSink(string? folder = null, TextWriter? fallback = null)
    {
        _fallback = fallback;
        string resolved;
        try
        {
            resolved = Path.GetFullPath(folder ?? DataFolders.UserData);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            resolved = folder ?? "";
            OpenError = e.Message;
        }
        Folder = resolved;
        FilePath = Path.Combine(resolved, FileName);
        RotatedPath = FilePath + ".1";
        if (OpenError is null) OpenFile();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>The log before the last rotation.</summary>
    public string RotatedPath { get; }

    /// <summary>True while lines reach the file.</summary>
    public bool IsWritingFile
    {
        get { lock (_gate) return _writer != null; }
    }

    /// <summary>Why the file could not be opened or written, or null.</summary>
    public string? OpenError { get; private set; }

    /// <summary>A copy of the latest lines, oldest first, each as written to the file.</summary>
    public IReadOnlyList<string> RecentLines
    {
        get
        {
            lock (_gate)
            {
                var lines = new string[_recentCount];
                for (int i = 0; i < _recentCount; i++) lines[i] = _recent[(_recentStart + i) % RecentCapacity];
                return lines;
            }
        }
    }

    public void Write(LogLevel level, string line)
    {
        try
        {
            string stamped = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + line;
            lock (_gate)
            {
                Remember(stamped);
                if (_writer is not null)
                {
                    try
                    {
                        _writer.Write(stamped);
                        _writer.Write('\n');
                        // Flushed per line: after a crash the last lines are the ones that matter.
                        _writer.Flush();
                        if (_stream!.Length > RotateBytes)
                        {
                            CloseFile();
                            OpenFile();
                        }
                        return;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                    {
                        OpenError = e.Message;
                        CloseFile();
                    }
                }
                WriteFallback(stamped);
            }
        }
        catch (Exception)
        {
            // Formatting or memory trouble: the line is lost, the game goes on.
        }
    }

    // A data folder that cannot be written (read-only, full, missing) must not swallow the log: the lines go to the
    // fallback instead, after one line saying why.
    private void WriteFallback(string line)
    {
        if (_fallback is null || _disposed) return;
        try
        {
            if (!_fallbackAnnounced)
            {
                _fallbackAnnounced = true;
                _fallback.WriteLine("crowbot: the log cannot be written to '" + FilePath + "' (" + OpenError + "); its lines follow here.");
            }
            _fallback.WriteLine(line);
            _fallback.Flush();
        }
        catch (Exception)
        {
            // Nowhere left to write; the lines stay in memory for a crash report.
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseFile();
        }
    }

    private void Remember(string line)
    {
        if (_recentCount < RecentCapacity)
        {
            _recent[(_recentStart + _recentCount) % RecentCapacity] = line;
            _recentCount++;
        }
        else
        {
            _recent[_recentStart] = line;
            _recentStart = (_recentStart + 1) % RecentCapacity;
        }
    }

    private void OpenFile()
    {
        if (_disposed) return;
        try
        {
            Directory.CreateDirectory(Folder);
            var existing = new FileInfo(FilePath);
            if (existing.Exists && existing.Length > RotateBytes)
            {
                try
                {
                    File.Move(FilePath, RotatedPath, overwrite: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Another copy of the game holds it open (Windows); keep appending to it.
                }
            }
            _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(_stream, Utf8NoMark);
            OpenError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            OpenError = e.Message;
            CloseFile();
        }
    }

    private void CloseFile()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (Exception)
        {
            // A failed final flush must not stop the close.
        }
        try
        {
            _stream?.Dispose();
        }
        catch (Exception)
        {
        }
        _writer = null;
        _stream = null;
    }
}

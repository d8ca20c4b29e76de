using System.Globalization;

namespace Crowbot.Platform.Storage;

/// <summary>
/// How the game reads its own small files (the saved progress, the settings) and puts a bad one out of the way.
/// Only a regular file of a sane size is ever opened: a folder, a named pipe (opening one waits for a writer
/// forever), a device such as /dev/zero (it never ends) or a link to any of them is refused without being read,
/// and a file is never read past the limit, even if it grows while it is read. Nothing here throws.
/// </summary>
internal static class DataFile
{
    public enum State
    {
        /// <summary>Nothing at the path.</summary>
        Missing,

        /// <summary>The bytes were read.</summary>
        Read,

        /// <summary>Something is there that is not a readable file of ours; the problem says what.</summary>
        Faulty,
    }

    /// <summary>Reads the whole file at <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static State Read(string path, long maxBytes, out byte[] data, out string problem)
    {
        data = Array.Empty<byte>();
        problem = "";
        try
        {
            var entry = new FileInfo(path);
            bool link = entry.LinkTarget is not null;
            if (!link && Directory.Exists(path))
            {
                problem = "it is a folder, not a file";
                return State.Faulty;
            }
            if (!link && !entry.Exists) return State.Missing;

            // The length of a link is the link's own; what counts is what it finally points at.
            var target = link ? entry.ResolveLinkTarget(returnFinalTarget: true) as FileInfo : entry;
            if (target is null || (!target.Exists && !Directory.Exists(target.FullName)))
            {
                problem = "it is a link to something that does not exist";
                return State.Faulty;
            }
            if (Directory.Exists(target.FullName))
            {
                problem = "it is a link to a folder";
                return State.Faulty;
            }
            // Pipes, devices and sockets report no length, and an empty file holds nothing to read either.
            long length = target.Length;
            if (length == 0)
            {
                problem = link ? "it is a link to an empty file, a pipe or a device" : "it is empty, or a pipe or a device rather than a file";
                return State.Faulty;
            }
            if (length > maxBytes)
            {
                problem = "it is " + length.ToString(CultureInfo.InvariantCulture) + " bytes long, far more than such a file ever is";
                return State.Faulty;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (!stream.CanSeek)
            {
                problem = "it is not a regular file";
                return State.Faulty;
            }
            var buffer = new byte[length + 1];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    // Longer than it said when it was looked at: read on, but never past the limit.
                    if (buffer.Length > maxBytes)
                    {
                        problem = "it grew past " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes while it was read";
                        return State.Faulty;
                    }
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length * 2L));
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total != buffer.Length) Array.Resize(ref buffer, total);
            data = buffer;
            return State.Read;
        }
        catch (Exception e)
        {
            problem = "it cannot be read (" + OneLine(e.Message) + ")";
            return State.Faulty;
        }
    }

    /// <summary>
    /// Renames what is at <paramref name="path"/> (a file, a link, a pipe or a folder) to a dated name beside it, so
    /// nothing the player had is ever deleted. Returns the new path, or null when it could not be moved.
    /// </summary>
    public static string? MoveAside(string path)
    {
        try
        {
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            // A folder, or a link to one, is renamed as a folder (the link itself moves, never what it points at).
            bool folder = Directory.Exists(path);
            for (int attempt = 0; attempt < 100; attempt++)
            {
                string target = path + ".damaged-" + stamp + (attempt == 0 ? "" : "-" + attempt.ToString(CultureInfo.InvariantCulture));
                if (File.Exists(target) || Directory.Exists(target) || new FileInfo(target).LinkTarget is not null) continue;
                try
                {
                    if (folder) Directory.Move(path, target);
                    else File.Move(path, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (File.Exists(target) || Directory.Exists(target))
                {
                    // Taken in the meantime; try the next name.
                }
            }
        }
        catch (Exception)
        {
            // Read-only folder, vanished file, odd path: the caller says it could not be moved.
        }
        return null;
    }

    /// <summary>Why a write failed, in a few words for the player's screen.</summary>
    public static string WhyNotSaved(Exception e)
    {
        const int noSpace = 28, readOnlyDisk = 30, quotaExceeded = 122;
        if (e is UnauthorizedAccessException) return "the save folder cannot be written to";
        if (e is DirectoryNotFoundException) return "the save folder is missing";
        if (e is IOException io)
        {
            // Unix reports the error number; Windows its own codes for a full disk.
            int code = io.HResult & 0xFFFF;
            if (io.HResult is noSpace or quotaExceeded || code is 0x70 or 0x27) return "the disk is full";
            if (io.HResult == readOnlyDisk || code == 0x13) return "the disk is read-only";
        }
        string text = OneLine(e.Message);
        return text.Length <= 80 ? text : text[..77] + "...";
    }

    /// <summary>An exception message on one line, for log lines.</summary>
    public static string OneLine(string message) => message.Replace("\r", " ").Replace("\n", " ");
}

using System.Runtime.InteropServices;
using System.Text;

namespace Crowbot.Platform.Storage;

/// <summary>
/// Flushes a folder's entry list to disk on Linux and macOS. Renaming a fully flushed file over another
/// is atomic, but the rename itself sits in the folder's metadata, which a power cut can lose unless the
/// folder is flushed too. .NET cannot open a folder as a stream, so this goes to libc directly. It is a
/// best effort: where libc cannot be found the rename is still atomic, only possibly not yet on disk.
/// On Windows NTFS journals the rename and there is nothing to do.
/// </summary>
internal static unsafe class DirectorySync
{
    private static readonly delegate* unmanaged<byte*, int, int> Open;
    private static readonly delegate* unmanaged<int, int> Fsync;
    private static readonly delegate* unmanaged<int, int> Close;
    private static readonly int OpenFlags;

    public static bool IsAvailable => Open != null;

    static DirectorySync()
    {
        string[] candidates;
        if (OperatingSystem.IsLinux())
        {
            candidates = new[] { "libc.so.6", "libc.so", "libc" };
            OpenFlags = 0x80000; // O_RDONLY | O_CLOEXEC, the same on x86-64 and arm64 Linux
        }
        else if (OperatingSystem.IsMacOS())
        {
            candidates = new[] { "/usr/lib/libSystem.B.dylib", "libc" };
            OpenFlags = 0x1000000; // O_RDONLY | O_CLOEXEC
        }
        else
        {
            return;
        }

        foreach (string name in candidates)
        {
            if (!NativeLibrary.TryLoad(name, out IntPtr library)) continue;
            if (NativeLibrary.TryGetExport(library, "open", out IntPtr open)
                && NativeLibrary.TryGetExport(library, "fsync", out IntPtr fsync)
                && NativeLibrary.TryGetExport(library, "close", out IntPtr close))
            {
                Open = (delegate* unmanaged<byte*, int, int>)open;
                Fsync = (delegate* unmanaged<int, int>)fsync;
                Close = (delegate* unmanaged<int, int>)close;
                return;
            }
        }
    }

    /// <summary>Returns false when the folder could not be flushed (or flushing is not possible here).</summary>
    public static bool Flush(string folder)
    {
        if (Open == null) return false;
        int length = Encoding.UTF8.GetMaxByteCount(folder.Length) + 1;
        Span<byte> path = length <= 1024 ? stackalloc byte[length] : new byte[length];
        int written = Encoding.UTF8.GetBytes(folder, path);
        path[written] = 0;
        fixed (byte* p = path)
        {
            int fd = Open(p, OpenFlags);
            if (fd < 0) return false;
            bool ok = Fsync(fd) == 0;
            Close(fd);
            return ok;
        }
    }
}

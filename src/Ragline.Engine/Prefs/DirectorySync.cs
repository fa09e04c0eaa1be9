using System.Runtime.InteropServices;

namespace Ragline.Engine.Prefs;

/// <summary>
/// Flushes a folder's entries to the disk, so that a rename just made in it survives a power cut. Linux and macOS
/// keep renames in the folder's own metadata, which only an fsync of the folder writes out; Windows has no such
/// call for a folder (its renames go through the journal), so there this does nothing.
/// </summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0; // O_RDONLY, the same on Linux and macOS

    /// <summary>True when the folder was flushed; false where the platform or the file system offers no way to.</summary>
    public static bool Flush(string directory)
    {
        if (OperatingSystem.IsWindows())
            return false;
        try
        {
            int fd = Open(directory, ReadOnly);
            if (fd < 0)
                return false;
            try
            {
                // a file system that cannot sync a folder (some network mounts) answers EINVAL: nothing more to do there
                return FSync(fd) == 0;
            }
            finally
            {
                _ = Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no C library to ask: the file itself was flushed, which is what the platform allows
            return false;
        }
    }

    // "libc" is the name the runtime resolves to the C library on Linux (libc.so.6) and on macOS (libSystem)
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}

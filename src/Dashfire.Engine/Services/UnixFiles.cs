using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Dashfire.Engine.Services;

/// <summary>
/// The few file calls .NET does not offer on Linux: opening without blocking (a pipe planted in
/// place of a store must not hang the start), telling a regular file from a device, and flushing a
/// folder so a rename survives a power cut.
/// </summary>
internal static partial class UnixFiles
{
    private const int ReadOnly = 0;
    private const int NoControllingTerminal = 0x100;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000;
    private const uint WantTypeAndSize = 0x1 | 0x200;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;
    private const int NoSuchFile = 2;

    /// <summary>Whether the calls below can be used (Linux only).</summary>
    public static bool Available => OperatingSystem.IsLinux();

    /// <summary>
    /// Opens a file for reading without waiting on it; null when it does not exist. Throws
    /// <see cref="IOException"/> when it cannot be opened or is not a regular file.
    /// </summary>
    public static SafeFileHandle? OpenRegularForReading(string path, out long length)
    {
        length = 0;
        var fd = Open(path, ReadOnly | NonBlocking | CloseOnExec | NoControllingTerminal, 0);
        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            return error == NoSuchFile ? null : throw new IOException(Marshal.GetPInvokeErrorMessage(error));
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        Span<byte> status = stackalloc byte[256];
        if (Statx(fd, "", EmptyPath, WantTypeAndSize, ref MemoryMarshal.GetReference(status)) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw new IOException(Marshal.GetPInvokeErrorMessage(error));
        }

        var mode = BitConverter.ToUInt16(status[28..30]);
        if ((mode & TypeMask) != RegularType)
        {
            handle.Dispose();
            throw new IOException((mode & TypeMask) == FolderType
                ? "it is a folder, not a file"
                : "it is not a regular file (a device, a pipe or a socket)");
        }

        length = BitConverter.ToInt64(status[40..48]);
        return handle;
    }

    /// <summary>Flushes a folder's entries (a rename into it) to disk.</summary>
    public static void FlushFolder(string folder)
    {
        var fd = Open(folder, ReadOnly | CloseOnExec, 0);
        if (fd < 0)
        {
            throw new IOException($"cannot open the folder to flush it: {Marshal.GetLastPInvokeErrorMessage()}");
        }

        try
        {
            if (Fsync(fd) != 0)
            {
                throw new IOException($"cannot flush the folder: {Marshal.GetLastPInvokeErrorMessage()}");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, ref byte status);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}

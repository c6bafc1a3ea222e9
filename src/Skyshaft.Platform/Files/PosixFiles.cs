using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Skyshaft.Platform.Files;

/// <summary>
/// The two calls of the C library that .NET's files do not offer: an open that cannot wait (a FIFO
/// opened for reading waits for a writer, for good) and the sync of a folder, which makes the
/// renames in it last through a power cut. Linux and macOS; elsewhere <see cref="Supported"/> is
/// false (Windows has no FIFOs among files, and its renames are journalled with the file).
/// </summary>
internal static partial class PosixFiles
{
    private static readonly int NoWaitFlags =
        OperatingSystem.IsMacOS() ? 0x4 | 0x20000 | 0x1000000 // O_NONBLOCK | O_NOCTTY | O_CLOEXEC
        : 0x800 | 0x100 | 0x80000; // Linux, every architecture: O_NONBLOCK | O_NOCTTY | O_CLOEXEC

    private const int ReadOnly = 0;
    private const int Interrupted = 4; // EINTR

    /// <summary>The calls can be made here (a Linux without glibc falls back to .NET's own files).</summary>
    public static bool Supported { get; } = OperatingSystem.IsMacOS() || (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out _));

    /// <summary>Opens a file for reading without waiting on it; throws <see cref="IOException"/> with the system's reason.</summary>
    public static SafeFileHandle OpenNoWait(string path)
    {
        int fd;
        do fd = OperatingSystem.IsMacOS() ? OpenMac(path, NoWaitFlags) : OpenLinux(path, NoWaitFlags);
        while (fd < 0 && Marshal.GetLastPInvokeError() == Interrupted);
        if (fd < 0) throw Failure(path);
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Makes the folder's entries (the names renames gave its files) reach the disk.</summary>
    public static void SyncFolder(string folder)
    {
        if (!Supported) return;
        int fd;
        do fd = OperatingSystem.IsMacOS() ? OpenMac(folder, ReadOnly) : OpenLinux(folder, ReadOnly);
        while (fd < 0 && Marshal.GetLastPInvokeError() == Interrupted);
        if (fd < 0) throw Failure(folder);
        try
        {
            if ((OperatingSystem.IsMacOS() ? SyncMac(fd) : SyncLinux(fd)) != 0) throw Failure(folder);
        }
        finally
        {
            _ = OperatingSystem.IsMacOS() ? CloseMac(fd) : CloseLinux(fd);
        }
    }

    private static IOException Failure(string path)
    {
        var errno = Marshal.GetLastPInvokeError();
        var reason = Marshal.GetPInvokeErrorMessage(errno);
        // The same codes DataFolder.Describe reads, as .NET's own file calls give them.
        return errno == 2 ? new FileNotFoundException(reason, path) { HResult = errno } : new IOException($"{reason}: {path}", errno);
    }

    [LibraryImport("libc.so.6", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenLinux(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "fsync", SetLastError = true)]
    private static partial int SyncLinux(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "close", SetLastError = true)]
    private static partial int CloseLinux(int fd);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenMac(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int SyncMac(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int CloseMac(int fd);
}

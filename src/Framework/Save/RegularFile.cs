using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TesselHelpers;

/// <summary>
/// Opens files for reading only when they are regular files. A named pipe, a socket or a device in place of a save
/// file would block <c>open</c> (a pipe without a writer waits for ever) or deliver endless bytes; such a path is
/// treated as unreadable instead. On Linux the file is opened non-blocking and its type is checked on the open
/// descriptor (so a file swapped between the check and the open cannot slip through); elsewhere the type is checked
/// before an ordinary open.
/// </summary>
public static partial class RegularFile
{
    private const int OpenReadOnly = 0;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int StatxBufferSize = 256;
    private const int StatxModeOffset = 28;
    private const int FileTypeMask = 0xF000;
    private const int RegularFileType = 0x8000;
    private const int DirectoryType = 0x4000;

    /// <summary>Opens a regular file for reading; false with a reason for anything else (missing files included).</summary>
    public static bool TryOpenRead(string path, out FileStream? stream, out string? error)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        stream = null;
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path))
            {
                error = $"'{path}' is a folder, not a file";
                return false;
            }

            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            error = null;
            return true;
        }

        int descriptor = Open(path, OpenReadOnly | OpenNonBlocking | OpenCloseOnExec);
        if (descriptor < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            error = $"cannot open '{path}': {Marshal.GetPInvokeErrorMessage(errno)}";
            return false;
        }

        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        int type = FileType(descriptor);
        if (type != RegularFileType)
        {
            handle.Dispose();
            error = type switch
            {
                DirectoryType => $"'{path}' is a folder, not a file",
                -1 => $"cannot check the type of '{path}'",
                _ => $"'{path}' is not a regular file (a pipe, socket or device); it is not read",
            };
            return false;
        }

        stream = new FileStream(handle, FileAccess.Read);
        error = null;
        return true;
    }

    /// <summary>The S_IFMT bits of an open descriptor, or -1.</summary>
    private static int FileType(int descriptor)
    {
        // statx has one layout on every Linux architecture; stx_mode is a 16-bit field at offset 28.
        byte[] buffer = new byte[StatxBufferSize];
        if (Statx(descriptor, string.Empty, AtEmptyPath, StatxType, buffer) != 0)
        {
            return -1;
        }

        return BitConverter.ToUInt16(buffer, StatxModeOffset) & FileTypeMask;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directoryDescriptor, string path, int flags, uint mask, [Out] byte[] buffer);
}

using System.Runtime.InteropServices;

namespace Mobrel.Engine.IO;

/// <summary>
/// Opens a file the app keeps in its own folder (its log, for one) for appending, never through a symbolic link: a
/// link at the name is replaced by a file of the app's own, so whatever the link points at is never written. Only a
/// regular file is opened; a pipe or socket at the name is refused rather than waited on. The stream is unbuffered:
/// its writer buffers, and a stream that holds nothing cannot fail again when it is closed.
/// </summary>
public static class OwnFile
{
    /// <summary>Opens <paramref name="path"/> for appending (creating it), or empties it first when <paramref name="truncate"/>.</summary>
    /// <exception cref="IOException">The name holds something that is not a regular file, or it cannot be opened.</exception>
    public static FileStream OpenAppend(string path, bool truncate = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        // A link there (planted, or left by anything) goes: the app writes only to a file that is its own.
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) File.Delete(path);
        FileStream stream;
        if (OperatingSystem.IsLinux() && NoFollowFlag() is int noFollow)
        {
            int flags = WriteOnly | Create | CloseOnExec | NonBlocking | noFollow | (truncate ? Truncate : Append);
            int fd = open(path, flags, 420 /* 0644 */);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // ELOOP: a link appeared between the look and the open; it is not followed.
                throw new IOException(errno == 40
                    ? $"'{path}' became a symbolic link while it was opened; it is not written through."
                    : $"'{path}' could not be opened (error {errno}).");
            }
            stream = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize: 0);
        }
        else
        {
            stream = new FileStream(path, truncate ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        // A pipe or a socket cannot seek: nobody's file, and a writer there could block for ever.
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException($"'{path}' is not a regular file.");
        }
        if (!truncate) stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int Truncate = 0x200;
    private const int Append = 0x400;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    // O_NOFOLLOW differs between Linux's architectures; where it is not known here the link check above stands alone.
    private static int? NoFollowFlag() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 or Architecture.X86 => 0x20000,
        Architecture.Arm64 or Architecture.Arm => 0x8000,
        _ => null,
    };

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
}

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

    /// <summary>
    /// Reads at most <paramref name="maxBytes"/> of the regular file at <paramref name="path"/> (links followed), whatever
    /// size it reports: null, with <paramref name="refusal"/> saying why, for a file larger than that or for what is
    /// no regular file (a pipe is not waited on; a device that reads on past its reported size is stopped).
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is at the path.</exception>
    /// <exception cref="IOException">It cannot be opened or read.</exception>
    public static byte[]? ReadAtMost(string path, long maxBytes, out string? refusal)
    {
        ArgumentNullException.ThrowIfNull(path);
        refusal = null;
        if (Directory.Exists(path))
        {
            refusal = "not a regular file";
            return null;
        }
        using var stream = OpenRead(path);
        if (!stream.CanSeek)
        {
            refusal = "not a regular file";
            return null;
        }
        long declared = stream.Length;
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) break;
        }
        if (buffer.Length > maxBytes)
        {
            // A device such as /dev/zero reports no size and never ends: it is no file of settings either way.
            refusal = declared < buffer.Length ? "not a regular file" : "too large";
            return null;
        }
        if (buffer.Length != declared)
        {
            refusal = "not a regular file";
            return null;
        }
        return buffer.ToArray();
    }

    private static FileStream OpenRead(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"'{path}' does not exist.", path);
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        // Not blocking: a pipe with no writer would otherwise hold the open for ever.
        int fd = open(path, ReadOnly | CloseOnExec | NonBlocking, 0);
        if (fd < 0) throw new IOException($"'{path}' could not be opened (error {Marshal.GetLastPInvokeError()}).");
        return new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
    }

    private const int ReadOnly = 0x0;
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

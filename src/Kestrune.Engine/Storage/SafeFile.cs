using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kestrune.Engine;

/// <summary>What came of reading a file with <see cref="SafeFile.TryRead"/>.</summary>
public enum SafeReadResult
{
    /// <summary>Nothing at that path.</summary>
    Absent,
    Read,
    /// <summary>A folder, device, pipe or socket: never opened for its contents.</summary>
    NotRegularFile,
    /// <summary>More bytes than the caller allows, whatever the file's size said.</summary>
    TooLarge,
    /// <summary>There, but it could not be opened or read (permissions, I/O error).</summary>
    Failed,
}

/// <summary>
/// File handling for files that others may have tampered with. Reads take only regular files and never go
/// past a size limit (a device that claims size 0 and never ends, a pipe that never answers, a file
/// that grows while we read). Writes never follow a link: new files are created exclusively, and a
/// file is replaced by renaming a fresh one over it, so a planted link is replaced, not written through.
/// </summary>
public static class SafeFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/>; <paramref name="problem"/> says why not.</summary>
    public static SafeReadResult TryRead(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            if (Directory.Exists(path)) { problem = "a folder, not a file"; return SafeReadResult.NotRegularFile; }
            if (!File.Exists(path)) return SafeReadResult.Absent;
            using var handle = OpenForReading(path, out problem);
            if (handle is null) return problem.Length == 0 ? SafeReadResult.Absent : SafeReadResult.Failed;
            if (!IsRegular(handle)) { problem = "not a regular file"; return SafeReadResult.NotRegularFile; }
            return ReadBounded(handle, maxBytes, out bytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return SafeReadResult.Failed;
        }
    }

    static SafeReadResult ReadBounded(SafeFileHandle handle, int maxBytes, out byte[] bytes, out string problem)
    {
        // one byte more than allowed tells an over-long file from one of exactly the limit
        var buffer = new byte[Math.Min(maxBytes + 1L, 64 * 1024)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) break;
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes)
        {
            bytes = [];
            problem = $"more than {maxBytes} bytes";
            return SafeReadResult.TooLarge;
        }
        bytes = buffer.AsSpan(0, total).ToArray();
        problem = "";
        return SafeReadResult.Read;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the new content of <paramref name="path"/>: a temp file beside it is
    /// created exclusively, flushed to disk and renamed over the old file, then the folder is flushed.
    /// A crash at any point leaves either the old file or the new one, never a mix.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes, Action? beforeRename = null)
    {
        string temp = path + TempSuffix;
        using (var stream = CreateExclusive(temp))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        beforeRename?.Invoke();
        File.Move(temp, path, overwrite: true);
        DirectorySync.Flush(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// A new file that no one else made: creation fails rather than open an existing file or follow a link.
    /// A stale file or link left at the path (an earlier save cut off) is removed first; a folder is not.
    /// </summary>
    public static FileStream CreateExclusive(string path)
    {
        try
        {
            return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (IOException) when (!Directory.Exists(path) && (File.Exists(path) || IsLink(path)))
        {
            File.Delete(path); // removes a link itself, never its target
            return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
    }

    /// <summary>Opens a file to append to, creating it; a link at the path is refused, not followed.</summary>
    public static FileStream OpenAppend(string path)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            int flags = OpenFlags.WriteOnly | OpenFlags.Create | OpenFlags.Append | OpenFlags.NoFollow | OpenFlags.CloseOnExec;
            int fd = Native.open(path, flags, Convert.ToInt32("644", 8));
            if (fd < 0) throw new IOException($"{path}: {Marshal.GetLastPInvokeErrorMessage()}");
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            var stream = new FileStream(handle, FileAccess.Write);
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        if (IsLink(path)) throw new IOException($"{path} is a link; not writing through it");
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    /// <summary>True when the path itself is a symbolic link (to anything, or to nothing).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Null with an empty problem when the file vanished between the test and the open.</summary>
    static SafeFileHandle? OpenForReading(string path, out string problem)
    {
        problem = "";
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            // non-blocking, so a pipe with no writer cannot hold the game at its start
            int fd = Native.open(path, OpenFlags.ReadOnly | OpenFlags.NonBlock | OpenFlags.CloseOnExec, 0);
            if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
            int errno = Marshal.GetLastPInvokeError();
            if (errno == OpenFlags.NoSuchFile) return null;
            problem = Marshal.GetLastPInvokeErrorMessage();
            return null;
        }
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    static bool IsRegular(SafeFileHandle handle)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // statx's record has one layout on every Linux architecture
                var record = new byte[StatxRecordBytes];
                if (Native.statx((int)handle.DangerousGetHandle(), "", StatxEmptyPath, StatxType, record) != 0) return false;
                ushort mode = BitConverter.ToUInt16(record, StatxModeOffset);
                return (mode & FileTypeMask) == RegularFileType;
            }
            catch (EntryPointNotFoundException)
            {
                // a C library older than statx: fall through
            }
        }
        // without the type, the bounded read still stops an endless device and the non-blocking open a pipe
        return true;
    }

    const int StatxRecordBytes = 256;
    const int StatxEmptyPath = 0x1000;
    const uint StatxType = 0x1;
    const int StatxModeOffset = 28;
    const int FileTypeMask = 0xF000;
    const int RegularFileType = 0x8000;

    /// <summary>open(2) flags: Linux and macOS number them differently.</summary>
    static class OpenFlags
    {
        public const int ReadOnly = 0;
        public const int WriteOnly = 1;
        public static int Create => OperatingSystem.IsLinux() ? 0x40 : 0x200;
        public static int Append => OperatingSystem.IsLinux() ? 0x400 : 0x8;
        public static int NoFollow => OperatingSystem.IsLinux() ? 0x20000 : 0x100;
        public static int CloseOnExec => OperatingSystem.IsLinux() ? 0x80000 : 0x1000000;
        public static int NonBlock => OperatingSystem.IsLinux() ? 0x800 : 0x4;
        /// <summary>errno ENOENT, the same on both.</summary>
        public const int NoSuchFile = 2;
    }

    static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
    }
}

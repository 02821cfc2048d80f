using System.Runtime.InteropServices;

namespace Qirtaly.Platform.Services;

/// <summary>What a path names, as far as reading and writing it is concerned.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,

    /// <summary>A character or block device, such as /dev/null, /dev/zero or /dev/full.</summary>
    Device,

    /// <summary>A named pipe or a socket: opening one can wait for ever for the other end.</summary>
    Pipe,
}

/// <summary>
/// Looks at a file before it is opened: what kind of file a path names (without opening it, which for
/// a named pipe would wait for a writer), and reading a file only up to a size.
/// </summary>
public static partial class FileChecks
{
    /// <summary>What the path names, following links.</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (StatxKind(path) is { } kind)
                    return kind;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
        return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>
    /// The whole of a regular file, refused (with <see cref="IOException"/>) when it is not one or when it is
    /// larger than <paramref name="limit"/> bytes. Reads no more than the limit even if the file grows.
    /// </summary>
    public static byte[] ReadAtMost(string path, long limit, string what)
    {
        RequireRegular(path, what);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        long length = stream.Length;
        if (length > limit)
            throw new IOException($"'{path}' is {Size(length)}, larger than the {Size(limit)} {what} may be.");
        var data = new byte[length];
        stream.ReadExactly(data);
        return data;
    }

    /// <summary>
    /// Refuses (with <see cref="IOException"/>, or <see cref="FileNotFoundException"/> when it is missing) a path that
    /// does not name a regular file, before anything opens it: for a file that a library such as SQLite opens itself.
    /// </summary>
    public static void RequireRegular(string path, string what)
    {
        switch (KindOf(path))
        {
            case FileKind.Missing:
                throw new FileNotFoundException($"'{path}' does not exist.", path);
            case FileKind.Folder:
                throw new IOException($"'{path}' is a folder, not {what}.");
            case FileKind.Device or FileKind.Pipe:
                throw new IOException($"'{path}' is a device or a pipe, not {what}.");
        }
    }

    /// <summary>True when the path itself is a symbolic link, whether or not what it names exists.</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>True when something is at the path, a dangling link included (<see cref="File.Exists"/> follows links).</summary>
    public static bool Exists(string path) => IsLink(path) || KindOf(path) != FileKind.Missing;

    /// <summary>A byte count for a message: "3.0 GB", "64 MB", "900 KB", "12 bytes".</summary>
    public static string Size(long bytes) => bytes switch
    {
        >= 1L << 30 => FormattableString.Invariant($"{bytes / (double)(1L << 30):0.0} GB"),
        >= 1L << 20 => FormattableString.Invariant($"{bytes / (double)(1L << 20):0.#} MB"),
        >= 1L << 10 => FormattableString.Invariant($"{bytes / (double)(1L << 10):0.#} KB"),
        _ => FormattableString.Invariant($"{bytes} bytes"),
    };

    private const int CurrentFolder = -100; // AT_FDCWD
    private const uint TypeOnly = 1; // STATX_TYPE
    private const int NoSuchFile = 2; // ENOENT
    private const int NotAFolder = 20; // ENOTDIR

    // statx's buffer has the same layout on every Linux architecture; the mode is the 16 bits at byte 28.
    private static unsafe FileKind? StatxKind(string path)
    {
        byte* buffer = stackalloc byte[256];
        if (Statx(CurrentFolder, path, 0, TypeOnly, buffer) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            return error is NoSuchFile or NotAFolder ? FileKind.Missing : null;
        }
        int mode = *(ushort*)(buffer + 28) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0x2000 or 0x6000 => FileKind.Device,
            _ => FileKind.Pipe,
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int folder, string path, int flags, uint mask, byte* buffer);
}

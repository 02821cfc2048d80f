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

    /// <summary>
    /// What the path names, with its owner, permission bits and identity, through a link or of the link itself; null
    /// where it cannot be told (not Linux, or the call failed for another reason than a missing path).
    /// </summary>
    public static FileStatus? StatusOf(string path, bool followLinks = true)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            return Statx(path, followLinks);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The user the game runs as (its effective user id); null where it cannot be told.</summary>
    public static uint? CurrentUser
    {
        get
        {
            if (!OperatingSystem.IsLinux())
                return null;
            try
            {
                return GetEffectiveUser();
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }
    }

    /// <summary>
    /// Why this user cannot make files in a folder that is there, in words for the player ("it is on a read-only file
    /// system"); null when it can, or when it cannot be told.
    /// </summary>
    public static string? WhyNotWritable(string folder)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            if (Access(folder, WriteAndSearch) == 0)
                return null;
            return Marshal.GetLastPInvokeError() switch
            {
                ReadOnlyFileSystem => "it is on a read-only file system",
                PermissionDenied => "this user may not write in it",
                _ => null,
            };
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Why a link standing where one of the game's files should be must not be followed: it leads out of its folder,
    /// nowhere, or to something that is not a file; null when the path is no link, or a link to a file beside it.
    /// </summary>
    public static string? LinkProblem(string path)
    {
        if (!IsLink(path))
            return null;
        FileSystemInfo? target;
        try
        {
            target = File.ResolveLinkTarget(path, returnFinalTarget: true);
        }
        catch (IOException ex)
        {
            return $"it is a link that cannot be followed ({ex.Message})";
        }
        if (target is null)
            return null;
        if (!target.Exists)
            return $"it is a link to {target.FullName}, which does not exist";
        if (Path.GetDirectoryName(target.FullName) != Path.GetDirectoryName(Path.GetFullPath(path)))
            return $"it is a link to {target.FullName}, outside the data folder";
        return KindOf(target.FullName) == FileKind.Regular ? null : $"it is a link to {target.FullName}, which is not a file";
    }

    /// <summary>
    /// The dated name a file that cannot be used is moved aside to, beside it: "NAME.corrupt-DATE-TIME", with "-2",
    /// "-3" and so on when that name is <paramref name="taken"/> (by default, when anything is there).
    /// </summary>
    public static string AsideName(string path, Func<string, bool>? taken = null)
    {
        taken ??= Exists;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; taken(target); n++)
            target = FormattableString.Invariant($"{path}.corrupt-{stamp}-{n}");
        return target;
    }

    private const int CurrentFolder = -100; // AT_FDCWD
    private const int NoFollow = 0x100; // AT_SYMLINK_NOFOLLOW
    private const uint TypeOnly = 1; // STATX_TYPE
    private const uint BasicStats = 0x7FF; // STATX_BASIC_STATS
    private const int NoSuchFile = 2; // ENOENT
    private const int PermissionDenied = 13; // EACCES
    private const int NotAFolder = 20; // ENOTDIR
    private const int ReadOnlyFileSystem = 30; // EROFS
    private const int WriteAndSearch = 2 | 1; // W_OK | X_OK

    // statx's buffer has the same layout on every Linux architecture: the link count at byte 16, the owner at 20,
    // the mode's 16 bits at 28, the inode at 32 and the device's major and minor numbers at 136 and 140.
    private static unsafe FileKind? StatxKind(string path)
    {
        byte* buffer = stackalloc byte[256];
        if (Statx(CurrentFolder, path, 0, TypeOnly, buffer) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            return error is NoSuchFile or NotAFolder ? FileKind.Missing : null;
        }
        return KindOfMode(*(ushort*)(buffer + 28));
    }

    private static unsafe FileStatus? Statx(string path, bool followLinks)
    {
        byte* buffer = stackalloc byte[256];
        if (Statx(CurrentFolder, path, followLinks ? 0 : NoFollow, BasicStats, buffer) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            return error is NoSuchFile or NotAFolder ? FileStatus.Missing : null;
        }
        ushort mode = *(ushort*)(buffer + 28);
        ulong device = ((ulong)*(uint*)(buffer + 136) << 32) | *(uint*)(buffer + 140);
        return new FileStatus(KindOfMode(mode), (mode & 0xF000) == 0xA000, (UnixFileMode)(mode & 0xFFF),
            *(uint*)(buffer + 20), *(uint*)(buffer + 16), new FileIdentity(device, *(ulong*)(buffer + 32)));
    }

    private static FileKind KindOfMode(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Folder,
        0x2000 or 0x6000 => FileKind.Device,
        _ => FileKind.Pipe,
    };

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int folder, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUser();

    [LibraryImport("libc", EntryPoint = "access", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Access(string path, int mode);
}

/// <summary>Which file a path names: its device and inode, the same for as long as the file exists, whatever its name.</summary>
public readonly record struct FileIdentity(ulong Device, ulong Inode);

/// <summary>
/// What <see cref="FileChecks.StatusOf"/> found at a path: its kind (a link is <see cref="IsLink"/>, and its kind is
/// <see cref="FileKind.Pipe"/>, as something not to open), its permission bits, owner, link count and identity.
/// </summary>
public readonly record struct FileStatus(FileKind Kind, bool IsLink, UnixFileMode Permissions, uint Owner, uint Links, FileIdentity Identity)
{
    public static readonly FileStatus Missing = new(FileKind.Missing, false, 0, 0, 0, default);
}

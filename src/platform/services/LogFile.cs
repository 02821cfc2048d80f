using System.Text;

namespace Qirtaly.Platform.Services;

/// <summary>
/// The log's file, "qirtaly.log" in the data folder. It never takes the space the saves need: past
/// <see cref="LimitBytes"/> it is moved to "qirtaly.log.1" (replacing the older one), at the start and whenever a
/// run writes it that far, so the two never hold much more than twice the limit; and while the disk holding it has
/// less than <see cref="ReserveBytes"/> free it writes nothing, says so once on standard error, and carries on
/// once there is room again.
/// </summary>
public sealed class LogFile : TextWriter
{
    /// <summary>The size past which the file is moved to "qirtaly.log.1".</summary>
    public const long LimitBytes = 1 << 20;

    /// <summary>The free space on the disk below which the log stops writing, left to the saves.</summary>
    public const long ReserveBytes = 1 << 20;

    // The free space is asked for again after this many bytes written, and at most this often while the log waits.
    private const long CheckEveryBytes = 4 << 10;
    private static readonly TimeSpan CheckWhileWaiting = TimeSpan.FromSeconds(1);

    private readonly string path;
    private readonly TextWriter? failures;
    private readonly Func<long?> freeSpace;
    private readonly bool regular;
    private FileStream stream;
    private long length;
    private long sinceCheck = CheckEveryBytes; // the first write asks
    private long waitingSince;
    private bool waiting;
    private int leftOut;

    private LogFile(string path, TextWriter? failures, Func<long?>? freeSpace)
    {
        this.path = path;
        this.failures = failures;
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        this.freeSpace = freeSpace ?? (() => FreeSpace(folder));
        regular = FileChecks.KindOf(path) is FileKind.Regular or FileKind.Missing;
        if (regular && File.Exists(path) && new FileInfo(path).Length > LimitBytes)
            File.Move(path, path + ".1", overwrite: true);
        stream = OpenStream();
        length = regular ? stream.Length : 0;
    }

    /// <summary>
    /// Opens the log for appending; a log past the limit becomes "qirtaly.log.1" first. A link that leads out of the
    /// log's folder, nowhere or to something that is not a file is moved aside as "qirtaly.log.corrupt-DATE" (the link
    /// itself) and a new log started, as the store treats a link in its place. A device (/dev/null) is written as it
    /// is; a pipe or a folder is refused with <see cref="IOException"/>, as a pipe would hold the start until
    /// something reads it.
    /// </summary>
    /// <param name="failures">Told once when the log stops for want of space (the game's standard error).</param>
    /// <param name="freeSpace">The free bytes on the log's disk (tests); null asks the disk.</param>
    public static LogFile Open(string path, TextWriter? failures = null, Func<long?>? freeSpace = null)
    {
        // As the store does: a link is followed only to a file beside it; any other link is moved aside itself,
        // never followed, and a new log started.
        string? movedAside = null;
        if (FileChecks.LinkProblem(path) is { } problem)
        {
            string aside = FileChecks.AsideName(path);
            File.Move(path, aside);
            movedAside = $"the log {path} could not be used ({problem}); the link was kept as {aside}, not followed, and a new log was started";
            try
            {
                failures?.WriteLine("qirtaly: " + movedAside);
            }
            catch (IOException)
            {
            }
        }
        if (FileChecks.KindOf(path) is FileKind.Pipe or FileKind.Folder)
            throw new IOException($"'{path}' is a pipe or a folder, not a file");
        var file = new LogFile(path, failures, freeSpace);
        if (movedAside is not null)
            file.WriteLine("warning: " + movedAside);
        return file;
    }

    public override Encoding Encoding { get; } = new UTF8Encoding(false);

    /// <summary>True while the log writes nothing, for want of space on its disk.</summary>
    public bool Waiting => waiting;

    /// <summary>Lines left out while the log waited for space, since it last wrote.</summary>
    public int LeftOut => leftOut;

    // No buffer under the stream: a line the disk refused is not kept to fail again when the log closes.
    private FileStream OpenStream() => new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    public override void WriteLine(string? value) => Append((value ?? "") + "\n");

    public override void Write(string? value) => Append(value ?? "");

    public override void Write(char value) => Append(value.ToString());

    public override void Flush() => stream.Flush();

    private void Append(string text)
    {
        if (text.Length == 0)
            return;
        byte[] bytes = Encoding.GetBytes(text);
        if (!HasRoom(bytes.Length))
        {
            leftOut++;
            return;
        }
        if (leftOut > 0)
        {
            byte[] note = Encoding.GetBytes($"warning: {leftOut} log line(s) were left out while the disk was nearly full\n");
            leftOut = 0;
            WriteBytes(note);
        }
        WriteBytes(bytes);
    }

    private void WriteBytes(byte[] bytes)
    {
        if (regular && length + bytes.Length > LimitBytes)
            Rotate();
        stream.Write(bytes);
        length += bytes.Length;
        sinceCheck += bytes.Length;
    }

    /// <summary>Moves the full file to "qirtaly.log.1" and starts a new one; if the move fails, the file simply goes on.</summary>
    private void Rotate()
    {
        try
        {
            stream.Dispose();
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        stream = OpenStream();
        length = stream.Length;
    }

    /// <summary>Whether the disk keeps its reserve after this write; asked of the disk every few kilobytes, and each second while waiting.</summary>
    private bool HasRoom(int bytes)
    {
        if (waiting && System.Diagnostics.Stopwatch.GetElapsedTime(waitingSince) < CheckWhileWaiting)
            return false;
        if (!waiting && sinceCheck + bytes < CheckEveryBytes)
            return true;
        sinceCheck = 0;
        long? free = freeSpace();
        bool room = free is not long f || f - bytes - CheckEveryBytes >= ReserveBytes;
        if (!room && !waiting)
        {
            try
            {
                failures?.WriteLine($"qirtaly: the log stops writing: the disk holding {path} has only {FileChecks.Size(free ?? 0)} free, which the saves need. It goes on when there is room again.");
            }
            catch (IOException)
            {
            }
        }
        waiting = !room;
        if (waiting)
            waitingSince = System.Diagnostics.Stopwatch.GetTimestamp();
        return room;
    }

    /// <summary>The free bytes on the disk holding the folder, as an unprivileged user may use them; null when it cannot be told.</summary>
    private static long? FreeSpace(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            stream.Dispose();
        base.Dispose(disposing);
    }
}

using System.Runtime.InteropServices;

namespace Qirtaly.Platform.Services;

/// <summary>
/// Standard output or error as the game writes to it: a line that cannot be written (the stream closed,
/// a full disk behind it, a reader that went away) is dropped, never thrown. Nothing the game prints is
/// worth ending the game for, and what matters is kept in the log file too.
/// </summary>
public sealed partial class FailSafeWriter(TextWriter inner) : TextWriter
{
    public override System.Text.Encoding Encoding => inner.Encoding;

    public override IFormatProvider FormatProvider => inner.FormatProvider;

    /// <summary>
    /// Puts a fail-safe writer in place of standard output and standard error. A standard stream that was
    /// closed before the start is opened on /dev/null first: otherwise the next file the game opens (the
    /// save file) would get its number, and what is printed would be written into it.
    /// </summary>
    public static void Guard()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            for (int fd = 0; fd <= 2; fd++)
                FillIfClosed(fd);
        }
        if (Console.Out is not FailSafeWriter)
            Console.SetOut(Make(() => Console.Out));
        if (Console.Error is not FailSafeWriter)
            Console.SetError(Make(() => Console.Error));
    }

    private static FailSafeWriter Make(Func<TextWriter> standard)
    {
        try
        {
            return new FailSafeWriter(standard());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new FailSafeWriter(TextWriter.Null);
        }
    }

    private const int GetDescriptorFlags = 1, ReadWrite = 2;

    private static void FillIfClosed(int fd)
    {
        try
        {
            if (fcntl(fd, GetDescriptorFlags) != -1)
                return;
            // The lowest free number is the one that is closed, since those below it are open.
            int opened = open("/dev/null", ReadWrite);
            if (opened >= 0 && opened != fd)
                close(opened);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fcntl(int fd, int command);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    private static void Try(Action write)
    {
        try
        {
            write();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
        }
    }

    public override void Write(char value) => Try(() => inner.Write(value));

    public override void Write(string? value) => Try(() => inner.Write(value));

    public override void Write(char[] buffer, int index, int count) => Try(() => inner.Write(buffer, index, count));

    public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));

    public override void WriteLine() => Try(inner.WriteLine);

    public override void Flush() => Try(inner.Flush);
}

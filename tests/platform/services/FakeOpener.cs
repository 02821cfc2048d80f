namespace Qirtaly.Tests.Platform.Services;

/// <summary>
/// A stand-in for xdg-open in a folder of the test's own: a shell script named xdg-open that notes each link it is
/// given and then does what it is told, such as end with a status (xdg-open ends with 3 when no program opens
/// links) or stay running a while (as when it started a browser).
/// </summary>
public sealed class FakeOpener : IDisposable
{
    public FakeOpener(string then)
    {
        Program = Path.Combine(Folder, "xdg-open");
        File.WriteAllText(Program, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{AskedFile}'\n{then}\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public string Folder { get; } = Directory.CreateTempSubdirectory("qirtaly-opener-").FullName;

    /// <summary>The script's path.</summary>
    public string Program { get; }

    private string AskedFile => Path.Combine(Folder, "asked");

    /// <summary>The links it was given, oldest first.</summary>
    public string[] Asked => File.Exists(AskedFile) ? File.ReadAllLines(AskedFile) : [];

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

namespace Qirtaly.Platform.Services;

/// <summary>Remembers the links it was asked to open; tests and the headless host use it.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<Uri> Opened { get; } = [];

    public bool Open(Uri link)
    {
        Opened.Add(link);
        return true;
    }
}

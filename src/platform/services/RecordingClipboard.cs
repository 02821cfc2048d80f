namespace Qirtaly.Platform.Services;

/// <summary>Remembers the texts put on the clipboard; tests and the headless host use it.</summary>
public sealed class RecordingClipboard : IClipboard
{
    public List<string> Copied { get; } = [];

    public void SetText(string text) => Copied.Add(text);
}

namespace Qirtaly.Platform.Services;

/// <summary>The desktop's clipboard, as far as the game uses it: putting a text on it.</summary>
public interface IClipboard
{
    void SetText(string text);
}

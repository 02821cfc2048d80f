using Qirtaly.Platform.Services;
using Raylib_cs;

namespace Qirtaly.Platform.Hosts;

/// <summary>The window's clipboard through raylib; call it on the window's thread while the window is open.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}

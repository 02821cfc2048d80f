namespace Qirtaly.Platform.Services;

/// <summary>Opens a link in the desktop's browser or mail program.</summary>
public interface ILinkOpener
{
    void Open(Uri link);
}

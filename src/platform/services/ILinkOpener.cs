namespace Qirtaly.Platform.Services;

/// <summary>Opens a link in the desktop's browser or mail program.</summary>
public interface ILinkOpener
{
    /// <summary>Hands the link on; false when nothing on this machine can open links.</summary>
    bool Open(Uri link);
}

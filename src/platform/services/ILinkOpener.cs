namespace Qirtaly.Platform.Services;

/// <summary>Opens a link in the desktop's browser or mail program.</summary>
public interface ILinkOpener
{
    /// <summary>Hands the link on; false when nothing on this machine can open links.</summary>
    bool Open(Uri link);

    /// <summary>
    /// A link handed on earlier that has since turned out not to open (the opener said so when it ended), or null;
    /// each such link is given once. Asked on the main thread, once a frame, so it must not wait.
    /// </summary>
    Uri? TakeFailed() => null;
}

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Knows when the window's back buffer is as large as the window. Under software GL the host shows frames
/// by copying a part of the back buffer to the screen, without a swap; but the back buffer takes the
/// window's new size only at a swap, and copying a window-sized rectangle out of a buffer made for a
/// smaller window is an X error. So after every change of size the host swaps whole frames, and copies
/// parts again only once a swap was made after the size had stayed the same for a few frames: the
/// buffer that swap made is the window's size.
/// </summary>
internal sealed class BackBufferSize
{
    /// <summary>Frames the size must stay the same before a swap is trusted to have made the buffer that size.</summary>
    public const int SettleFrames = 15;

    private (int Width, int Height) size = (-1, -1);
    private int sameFor;

    /// <summary>True when the back buffer is known to be the window's size, so a part of it can be shown by copying.</summary>
    public bool Known { get; private set; }

    /// <summary>Called at the start of every frame with the window's size in pixels.</summary>
    public void Frame(int width, int height)
    {
        if ((width, height) == size)
        {
            sameFor++;
            return;
        }
        size = (width, height);
        sameFor = 0;
        Known = false;
    }

    /// <summary>Called after a whole frame was swapped onto the screen.</summary>
    public void Swapped()
    {
        if (sameFor >= SettleFrames)
            Known = true;
    }

    /// <summary>Called when the X server refused a request: nothing is known until the next settled swap.</summary>
    public void Lost()
    {
        Known = false;
        sameFor = 0;
    }
}

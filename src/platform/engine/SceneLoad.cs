namespace Qirtaly.Platform.Engine;

/// <summary>A scene load under way in the background.</summary>
public sealed class SceneLoad : IWaitable
{
    internal SceneLoad(int buildIndex, long readyAtFrame)
    {
        BuildIndex = buildIndex;
        ReadyAtFrame = readyAtFrame;
    }

    public int BuildIndex { get; }

    internal long ReadyAtFrame { get; }

    public bool IsDone { get; internal set; }
}

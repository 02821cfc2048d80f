namespace Qirtaly.Platform.Engine;

/// <summary>Something a sequence can wait for; a background scene load is one.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

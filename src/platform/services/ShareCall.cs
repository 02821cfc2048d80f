namespace Qirtaly.Platform.Services;

/// <summary>One call the share sheet received, as the phone's share intent would have had it: the method, and its name and value where it takes them.</summary>
public readonly record struct ShareCall(string Method, string? Name = null, string? Value = null);

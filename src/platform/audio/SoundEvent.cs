namespace Qirtaly.Platform.Audio;

/// <summary>One thing that happened to a sound, as the headless host records it.</summary>
public readonly record struct SoundEvent(long Frame, string Action, string Clip, string Source, bool Audible);

namespace Harvester.Platform.Audio;

/// <summary>A sound by name; the host makes the actual samples (the game ships no sound files).</summary>
public sealed record AudioClip(string Name);

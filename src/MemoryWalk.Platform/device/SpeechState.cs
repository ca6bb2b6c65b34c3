namespace MemoryWalk.Platform.Device;

/// <summary>Where a reading aloud is: none, its speech being made, heard, or held.</summary>
public enum SpeechState { Idle, Synthesising, Playing, Paused }

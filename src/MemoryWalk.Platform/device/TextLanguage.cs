namespace MemoryWalk.Platform.Device;

/// <summary>The two languages the tour's texts are written in.</summary>
public enum TextLanguage { English, Portuguese }

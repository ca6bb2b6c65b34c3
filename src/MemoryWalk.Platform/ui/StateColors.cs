using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.UI;

/// <summary>The tints a widget multiplies into its target graphic in each of its states.</summary>
public readonly record struct StateColors(Color Normal, Color Hovered, Color Pressed, Color Disabled);

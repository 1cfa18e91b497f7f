namespace Engine.UI;

/// <summary>
/// A stretch of text with one style, from rich-text parsing. <see cref="Color"/> null means the label's own colour;
/// <see cref="Size"/> null means the label's font size (canvas units). A run may contain line breaks.
/// </summary>
public readonly record struct TextRun(string Text, bool Bold, Color? Color, float? Size);

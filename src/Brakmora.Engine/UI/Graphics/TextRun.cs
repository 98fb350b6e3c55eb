using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.UI;

/// <summary>A stretch of a text's shown characters in one colour; no colour means the text's own.</summary>
public readonly record struct TextRun(int Start, int Length, Color? Color);

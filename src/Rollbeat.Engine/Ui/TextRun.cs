using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Ui;

/// <summary>
/// A stretch of text drawn one way: its own colour (null takes the label's), bold, and a size
/// (null takes the label's).
/// </summary>
public readonly record struct TextRun(string Text, Color? Color = null, bool Bold = false, float? Size = null);

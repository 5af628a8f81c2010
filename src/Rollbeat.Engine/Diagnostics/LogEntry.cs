namespace Rollbeat.Engine.Diagnostics;

/// <summary>One line of the diagnostic log, stamped with the engine frame it was written in.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

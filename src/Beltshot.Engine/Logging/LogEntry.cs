namespace Beltshot.Engine.Logging;

/// <summary>One log line as the game wrote it, markup included; <see cref="Context"/> is the object it is about, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context);

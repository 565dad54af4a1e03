namespace Tolvy.Platform;

/// <summary>One single-line log record and the object it concerns.</summary>
public readonly record struct LogRecord(LogLevel Level, string Message, object? Context, DateTime UtcTime);

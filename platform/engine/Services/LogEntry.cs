namespace GamePlatform.Engine;

/// <summary>One line of the console log, as handed to <see cref="ConsoleLog.MessageLogged"/>.</summary>
public readonly record struct LogEntry(LogKind Kind, string Text, DateTime TimeUtc, int ThreadId);

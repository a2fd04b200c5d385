/*
 * Holds one log entry whose level follows IsError unless set explicitly.
 */
using Microsoft.Extensions.Logging;

namespace Quorvel.Engine.Core;

public readonly record struct LogLine(DateTime Time, bool IsError, string Text)
{
    public LogLevel Level { get; init; } = IsError ? LogLevel.Error : LogLevel.Information;
}

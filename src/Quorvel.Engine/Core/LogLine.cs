/*
 * Holds one log entry as an immutable value compared by its fields.
 */
namespace Quorvel.Engine.Core;

public readonly record struct LogLine(DateTime Time, bool IsError, string Text);

/*
 * Severity rises in declaration order, which Log's console threshold compares with >=.
 */
namespace Quillmere.Engine;

public enum LogLevel { Info, Warning, Error }

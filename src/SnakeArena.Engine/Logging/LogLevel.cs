/*
 * Selects the console stream in Log.Write: Log uses Console.Out, the others Console.Error.
 */
namespace SnakeArena.Engine;

public enum LogLevel { Log, Warning, Error }

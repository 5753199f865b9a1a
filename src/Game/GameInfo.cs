/*
 * Holds the version as a constant, copied into callers when they compile.
 */
namespace Game;

public static class GameInfo
{
    public const string Version = "1.10.1";
}

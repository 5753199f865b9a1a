namespace Engine.Tests.Platform;

/// <summary>The process's file creation mask, for tests of what files are created with whatever it is.</summary>
public static class Umask
{
    /// <summary>Sets the mask and returns the one before.</summary>
    public static uint Set(uint mask) => umask(mask);

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint umask(uint mask);
}

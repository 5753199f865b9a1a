using Engine.Loop;

namespace Game.App.Startup;

/// <summary>
/// The frames the start's spread work shares: each piece (a manager made, a part of the top HUD, a
/// preview space) claims a frame of its own, so two of them never fall into one frame and make it long.
/// </summary>
public static class StartFrames
{
    private static int s_claimed = -1;

    /// <summary>True while the start makes its managers one a frame: what can wait for them (showing the top HUD) does.</summary>
    public static bool managersBeingMade { get; internal set; }

    /// <summary>Claims this frame; false when another piece already has it.</summary>
    public static bool TryClaim()
    {
        if (s_claimed == Time.FrameCount) return false;
        s_claimed = Time.FrameCount;
        return true;
    }

    /// <summary>Waits for the next frame no other piece has claimed, and claims it.</summary>
    public static async Task NextFreeFrameAsync()
    {
        do await Awaitable.NextFrameAsync();
        while (!TryClaim());
    }
}

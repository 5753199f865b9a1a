using Engine.Input;
using Engine.Platform;

namespace Game.App.Managers;

/// <summary>
/// The keys of a development build's debug actions. A production build ignores them, so a player
/// pressing one never restarts, ends or wipes anything.
/// </summary>
public static class DevelopmentKeys
{
    /// <summary>Plays the open battle again from its start.</summary>
    public const KeyCode RestartBattle = KeyCode.F5;
    /// <summary>Wins the open battle at once.</summary>
    public const KeyCode WinBattle = KeyCode.F6;
    /// <summary>Loses the open battle at once.</summary>
    public const KeyCode LoseBattle = KeyCode.F7;
    /// <summary>Shows or hides the debug drawing over a battle.</summary>
    public const KeyCode DebugDrawing = KeyCode.F8;
    /// <summary>Wipes the profile and starts the game again as a new player.</summary>
    public const KeyCode WipeProfile = KeyCode.F9;

    /// <summary>Whether the key went down this frame in a development build.</summary>
    public static bool Pressed(KeyCode key) => Application.IsDevelopmentBuild && Input.GetKeyDown(key);
}

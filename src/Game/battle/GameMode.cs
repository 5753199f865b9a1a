namespace Game.Battle;

/// <summary>The two ways to fight; stored in the profile as its integer value.</summary>
public enum GameMode
{
    None = -1,
    Map = 0,
    QuickFight = 1,
}

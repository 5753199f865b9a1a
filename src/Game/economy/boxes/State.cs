namespace Boxes;

/// <summary>The life of a timed box; stored in the profile as its integer value.</summary>
public enum State
{
    NotShown = 0,
    NotLaunched = 1,
    Launched = 2,
    Finished = 3,
    Claimed = 4,
}

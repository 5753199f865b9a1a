namespace Game.App.Config;

/// <summary>
/// The box and crown-hunt rules that the ranges and references do not cover: each gap here leaves
/// a player with no next box or with a hunt that can never start or fill.
/// </summary>
public static class BoxesAndCrownHuntChecks
{
    public static void Check(ConfigData data, List<string> problems)
    {
        foreach (var r in data.boxes)
        {
            if ((r.initialBoxesSequence?.Count ?? 0) == 0 || (r.repetitiveBoxesSequence?.Count ?? 0) == 0)
                problems.Add("boxes.initialBoxesSequence and repetitiveBoxesSequence must both name at least one box (every box index needs a box)");
            if (r.maxBoxesCount < 1) problems.Add("boxes.maxBoxesCount must be at least 1 (no box could ever be held)");
        }
        foreach (var r in data.crownHunt)
            foreach (int target in r.rewardCounterPerStage ?? [])
                if (target < 1) problems.Add($"crownHunt.rewardCounterPerStage holds {target}; every target must be at least 1 (a target of 0 never starts the hunt)");
    }
}

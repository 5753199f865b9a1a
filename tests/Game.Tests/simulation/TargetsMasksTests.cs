/*
 * Checks that a TargetsMasks value holds one mask for the player and a second one for any other
 * id, so a mask written through PlayerId.None is read back through PlayerId.Opponent, and that a
 * fresh value targets everything.
 */
using Gameplay.Blueprints;
using Gameplay.Simulation;

namespace Game.Tests.Simulation;

public class TargetsMasksTests
{
    [Fact]
    public void Masks_are_kept_per_side_and_every_other_id_reads_the_opponents()
    {
        var masks = TargetsMasks.all.Set(PlayerId.Player, TargetsMask.Parts).Set(PlayerId.None, TargetsMask.Kings | TargetsMask.Weapons);
        Assert.Equal(TargetsMask.Parts, masks.Get(PlayerId.Player));
        Assert.Equal(TargetsMask.Kings | TargetsMask.Weapons, masks.Get(PlayerId.Opponent));
        Assert.Equal(TargetsMask.Kings | TargetsMask.Weapons, masks.Get(PlayerId.None));
        Assert.Equal(TargetsMask.All, new TargetsMasks().Get(PlayerId.Player));
        Assert.Equal(15, (int)TargetsMask.All);
    }
}

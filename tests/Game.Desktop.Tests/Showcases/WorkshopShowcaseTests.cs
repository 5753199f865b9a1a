using Engine.Platform;
using Game.App.Managers;
using Workshop;

namespace Game.Desktop.Tests.Showcases;

/// <summary>The workshop showcase as a scripted hand finds it on a new player's first start.</summary>
public sealed class WorkshopShowcaseTests
{
    /// <summary>The list's blocks in their order, from a start with nothing stored.</summary>
    private static List<string> FirstStartList()
    {
        var before = KeyValueStore.Default;
        KeyValueStore.Default = KeyValueStore.InMemory();
        try
        {
            using var loop = DesktopProgram.CreateLoop(WorkshopShowcase.SceneName);
            WorkshopController? workshop = null;
            Assert.True(loop.RunUntil(() =>
            {
                // The help shown on the first visit waits for a tap.
                if (LoadedScenes.Find<WorkshopController>() is { initTask: not null }) new LazyManagers().popups.CloseAllOpenedPopups();
                return (workshop = LoadedScenes.Find<WorkshopController>()) is { isStarted: true };
            }, 3000), "the workshop did not open");
            return workshop!.blocksList!.container!.blocks
                .Select(b => $"{b.unitType} {b.serializedBlock.form?.id} {b.grid.width}x{b.grid.height} seed {b.serializedBlock.seed} tier {b.currentParameters.tier}")
                .ToList();
        }
        finally
        {
            KeyValueStore.Default = before;
        }
    }

    [Fact]
    public void A_new_player_finds_the_same_blocks_in_the_same_order_on_every_start()
    {
        var first = FirstStartList();
        // The initial resources hold drawn blocks besides the fixed king and cannon.
        Assert.Contains(first, b => !b.Contains(" seed 0 ", StringComparison.Ordinal));
        Assert.Equal(first, FirstStartList());
    }
}

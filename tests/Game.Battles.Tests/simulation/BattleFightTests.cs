/*
 * Fights whole battles without a screen to show that they end, repeat from their seed, and are not
 * swayed by pooled objects left from earlier battles. Other tests swap the cannons' bullets for
 * piercing ones and watch the events, and load one castle from an id and from two kinds of file.
 * All of them go through one HeadlessBattle, booted for each test and disposed after it, which
 * loads the castles and runs the simulation.
 */
using Gameplay.Blueprints;
using Tools.BattleRunner;

namespace Game.Battles.Tests.Simulation;

public sealed class BattleFightTests : IDisposable
{
    private readonly HeadlessBattle m_battle = HeadlessBattle.Boot();

    public void Dispose() => m_battle.Dispose();

    /// <summary>
    /// Takes the first two castles of the buildable list, so at least two must ship; the pair stays
    /// the same and only the seed varies.
    /// </summary>
    private BattleResult Fight(int seed)
    {
        var castles = m_battle.BuildableShippedCastles();
        return m_battle.Run(m_battle.LoadCastle(castles[0]), m_battle.LoadCastle(castles[1]), seed, "Meadow");
    }

    [Fact]
    public void A_whole_battle_of_two_shipped_castles_ends_with_a_winner_and_repeats_from_its_seed()
    {
        var first = Fight(1);
        Assert.NotNull(first.winner);
        Assert.True(first.steps < 30_000, "the battle did not end");
        Assert.True((first.winner == PlayerId.Player ? first.opponentKings : first.playerKings) == 0f, "the loser still has a king");

        var again = Fight(1);
        Assert.Equal(first.ToString(), again.ToString());

        var other = Fight(2);
        Assert.NotEqual(first.eventLogHash, other.eventLogHash);
    }

    [Fact]
    public void A_battle_after_others_in_the_same_program_plays_as_the_first_one_did()
    {
        var castles = m_battle.BuildableShippedCastles();
        // Castles with every kind of unit, so every kind of pooled entity is reused.
        BattleResult EveryUnit() => m_battle.Run(m_battle.LoadCastle("Castle16"), m_battle.LoadCastle("Castle17"), 3, "Meadow");

        var first = EveryUnit();
        // Proves that parts did return to the pool; otherwise the repeat below would not test
        // reuse at all.
        Assert.True(VModules.ObjectManager.ObjectPool.FreeCount(Gameplay.Simulation.SimulationTemplates.Part) > 0, "nothing went back to the pool");
        Assert.Equal(first.ToString(), EveryUnit().ToString());
        // Another battle in between leaves other objects, in another order, in the pool.
        var between = m_battle.Run(m_battle.LoadCastle(castles[0]), m_battle.LoadCastle(castles[1]), 8, "Meadow");
        // Makes sure the battle in between really was a different one before the first is compared
        // again.
        Assert.NotEqual(first.eventLogHash, between.eventLogHash);
        Assert.Equal(first.ToString(), EveryUnit().ToString());
    }

    /// <summary>
    /// With the piercing selector the cannons of shipped castles fire the piercing ball; in a battle it
    /// pays its damage into real parts, and the parts it passes are cut.
    /// </summary>
    [Fact]
    public void Cannons_given_the_piercing_ball_pierce_the_enemy_in_a_whole_battle()
    {
        // Set before Run, so that the weapons of this battle fire by the new selector.
        m_battle.bullets = Gameplay.Simulation.WeaponTemplates.PiercingBulletsSelector();
        var piercing = new List<Gameplay.Simulation.PhysicalSelfCalculatedBullet>();
        int cannonballs = 0, cutWhilePiercing = 0;
        // The battle is cut off at 1500 steps and its result dropped; only what the listeners
        // collect matters.
        m_battle.Run(m_battle.LoadCastle("Castle16"), m_battle.LoadCastle("Castle17"), 1, "Meadow", maxSteps: 1500, started: simulation =>
        {
            var bus = simulation.eventBus;
            bus.AddListener<Gameplay.Simulation.Events.EntityCreated<Gameplay.Simulation.PhysicalBullet, IBlueprintBullet>>(e =>
            {
                if (e.entity is Gameplay.Simulation.PhysicalSelfCalculatedBullet ball) piercing.Add(ball);
                else if (e.blueprint is { hasExplosion: false, isGhost: false }) cannonballs++;
            });
            // A part cut beside a ball that has paid damage into the enemy.
            void Cut(Gameplay.Simulation.PhysicalPart part)
            {
                // Balls stay in the list after they are gone, so the live ones are picked out
                // first. Available damage below the initial amount means the ball has already paid
                // for a hit, and the distance of 3 ties the cut to that ball.
                if (piercing.Any(b => !b.isDestroyed && b.availableDamage < b.blueprint.initialDamage
                    && System.Numerics.Vector2.Distance(b.position, part.position) < 3f)) cutWhilePiercing++;
            }
            bus.AddListener<Gameplay.Simulation.Events.ShapeChanged>(e => Cut(e.part));
            // A part destroyed outright counts as cut too, not only one whose shape changed.
            bus.AddListener<Gameplay.Simulation.Events.EntityDestroyed<Gameplay.Simulation.PhysicalPart>>(e => Cut(e.entity));
        });
        Assert.Equal(0, cannonballs);
        Assert.NotEmpty(piercing);
        Assert.Contains(piercing, b => b.availableDamage < b.blueprint.initialDamage);
        Assert.True(cutWhilePiercing > 0, "no part was cut while a piercing ball paid its way");
    }

    [Fact]
    public void A_castle_is_read_from_a_pre_saved_id_or_from_a_file_of_stored_json_or_packed_text()
    {
        var record = m_battle.managers.configs.config.presavedCastles[0];
        // The record holds packed text; unpacking it gives the value that is written as JSON
        // below, so both files describe the same castle.
        var stored = DynamicBlocks.Castles.CastlesCache.TryUnpackCastleData(record.serializedData)!.Value;
        // GetTempFileName creates the files at once, so the finally block has to delete them even
        // if a later step throws.
        string json = Path.GetTempFileName(), packed = Path.GetTempFileName();
        try
        {
            File.WriteAllText(json, Engine.Serialization.Json.Serialize(stored));
            File.WriteAllText(packed, record.serializedData);
            // The castle loaded by id sets the part count that both files must match.
            int parts = m_battle.LoadCastle(record.id).parts.Count();
            Assert.Equal(parts, m_battle.LoadCastle(json).parts.Count());
            Assert.Equal(parts, m_battle.LoadCastle(packed).parts.Count());
            // Text that is neither a known id nor a file must throw instead of giving an empty
            // castle.
            Assert.Throws<ArgumentException>(() => m_battle.LoadCastle("NoSuchCastle"));
        }
        finally
        {
            File.Delete(json);
            File.Delete(packed);
        }
    }
}

using Engine.Assets;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class CollisionMatrixTests
{
    private static readonly int[] s_playerParts = [23, 25], s_opponentParts = [22, 24];

    [Fact]
    public void The_shipped_matrix_loads_and_keeps_the_sides_apart()
    {
        var settings = Resources.Load<CollisionMatrixSettings>(CollisionMatrix.AssetPath);
        Assert.NotNull(settings);
        var m = CollisionMatrix.FromSettings(settings);

        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                Assert.Equal(m.Collides(a, b), m.Collides(b, a));

        // Bullets hit the ground, the enemy's parts, units and shield, and nothing of their own side.
        foreach (var (bullet, enemyParts, ownParts, enemyUnit, ownUnit, enemyShield, ownShield) in new[]
        {
            (31, s_opponentParts, s_playerParts, 28, 29, 26, 27),
            (30, s_playerParts, s_opponentParts, 29, 28, 27, 26),
        })
        {
            Assert.True(m.Collides(bullet, 0));
            Assert.All(enemyParts, p => Assert.True(m.Collides(bullet, p)));
            Assert.All(ownParts, p => Assert.False(m.Collides(bullet, p)));
            Assert.True(m.Collides(bullet, enemyUnit));
            Assert.False(m.Collides(bullet, ownUnit));
            Assert.True(m.Collides(bullet, enemyShield));
            // A bullet a shield has turned stays inside its field, so the field keeps pushing it out.
            Assert.True(m.Collides(bullet, ownShield));
            Assert.False(m.Collides(bullet, 30) && m.Collides(bullet, 31));
        }

        // A shield field meets bullets only (its exit handler expects nothing else).
        for (int layer = 0; layer < 32; layer++)
        {
            Assert.Equal(layer is 30 or 31, m.Collides(26, layer));
            Assert.Equal(layer is 30 or 31, m.Collides(27, layer));
        }

        // The ghost layer passes parts and units and keeps to the ground.
        Assert.True(m.Collides(21, 0));
        Assert.All(new[] { 22, 23, 24, 25, 28, 29 }, l => Assert.False(m.Collides(21, l)));

        // The death wall feels parts, units and bullets of both sides.
        Assert.All(new[] { 21, 22, 23, 24, 25, 28, 29, 30, 31 }, l => Assert.True(m.Collides(m.NameToLayer("DeathWall"), l)));
        Assert.False(m.Collides(m.NameToLayer("DeathWall"), 0));
    }

    [Theory]
    [InlineData(31, "PlayerBullet")]
    [InlineData(0, "Default")]
    [InlineData(22, "OpponentSecondaryPart")]
    public void Layer_names_resolve_both_ways(int layer, string name)
    {
        var m = CollisionMatrix.Default;
        Assert.Equal(name, m.LayerToName(layer));
        Assert.Equal(layer, m.NameToLayer(name));
    }

    [Fact]
    public void A_broken_table_is_refused_with_the_reason()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        var unknown = new CollisionMatrixSettings { layerNames = names, collisions = [new LayerPair { a = "Default", b = "Nope" }] };
        Assert.Contains("Nope", Assert.Throws<FormatException>(() => CollisionMatrix.FromSettings(unknown)).Message);

        var shortTable = new CollisionMatrixSettings { layerNames = ["Default"] };
        Assert.Throws<FormatException>(() => CollisionMatrix.FromSettings(shortTable));

        names[1] = "Default";
        Assert.Throws<FormatException>(() => CollisionMatrix.FromSettings(new CollisionMatrixSettings { layerNames = names }));
    }
}

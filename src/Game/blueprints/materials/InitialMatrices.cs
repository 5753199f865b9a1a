using System.Numerics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;

namespace Gameplay.Blueprints;

/// <summary>The five ways a part's points map to texture coordinates; renderers pick one per material.</summary>
public sealed class InitialMatrices
{
    private Matrix4x4 m_localStretchedMatrix;
    private Matrix4x4 m_localTiledMatrix;
    private Matrix4x4 m_worldUniformMatrix;
    private Matrix4x4 m_worldRandomMatrix;
    private Matrix4x4 m_blockMatrix;

    public InitialMatrices(Matrix4x4 localStretchedMatrix, Matrix4x4 localTiledMatrix, Matrix4x4 worldUniformMatrix,
        Matrix4x4 worldRandomMatrix, Matrix4x4 blockMatrix)
    {
        m_localStretchedMatrix = localStretchedMatrix;
        m_localTiledMatrix = localTiledMatrix;
        m_worldUniformMatrix = worldUniformMatrix;
        m_worldRandomMatrix = worldRandomMatrix;
        m_blockMatrix = blockMatrix;
    }

    public InitialMatrices(InitialMatrices other)
        : this(other.m_localStretchedMatrix, other.m_localTiledMatrix, other.m_worldUniformMatrix, other.m_worldRandomMatrix, other.m_blockMatrix)
    {
    }

    /// <summary>The part turned so its long side lies along x, its box mapped onto the unit square.</summary>
    public Matrix4x4 localStretchedMatrix => m_localStretchedMatrix;
    /// <summary>The same turn and shift, counting world units from the box's corner.</summary>
    public Matrix4x4 localTiledMatrix => m_localTiledMatrix;
    public Matrix4x4 worldUniformMatrix => m_worldUniformMatrix;
    public Matrix4x4 worldRandomMatrix => m_worldRandomMatrix;
    public Matrix4x4 blockMatrix => m_blockMatrix;

    /// <summary>Each matrix M becomes M × matrix: the shape was re-expressed through the inverse of matrix.</summary>
    public void Multiply(Matrix4x4 matrix)
    {
        m_localStretchedMatrix = MatrixHelper.Compose(m_localStretchedMatrix, matrix);
        m_localTiledMatrix = MatrixHelper.Compose(m_localTiledMatrix, matrix);
        m_worldUniformMatrix = MatrixHelper.Compose(m_worldUniformMatrix, matrix);
        m_worldRandomMatrix = MatrixHelper.Compose(m_worldRandomMatrix, matrix);
        m_blockMatrix = MatrixHelper.Compose(m_blockMatrix, matrix);
    }
}

public static class BlueprintPartHelper
{
    /// <summary>
    /// The texture matrices of a part from its shape's longer-side angle (degrees) and the box in the
    /// frame turned by it. The random placement is visual only and never enters the battle.
    /// </summary>
    public static InitialMatrices GenerateInitialMatrices(float shapeLongerAngle, Rect shapeLongerAABB, Matrix4x4 localToWorldMatrix, Matrix4x4 blockMatrix)
    {
        var rotation = MatrixHelper.TRS(Vector2.Zero, shapeLongerAngle, Vector2.One);
        float w = shapeLongerAABB.Width, h = shapeLongerAABB.Height;
        var scale = Matrix4x4.CreateScale(w != 0f ? 1f / w : 0f, h != 0f ? 1f / h : 0f, 0f);
        var translation = Matrix4x4.CreateTranslation(-shapeLongerAABB.X, -shapeLongerAABB.Y, 0f);
        var tiled = MatrixHelper.Compose(translation, rotation);
        var stretched = MatrixHelper.Compose(scale, tiled);

        float r1 = UnseededRandom.Range(0f, 1f);
        float r2 = UnseededRandom.Range(0f, 1f);
        float r3 = UnseededRandom.Range(0f, 360f);
        var random = MatrixHelper.TRS(new Vector2(r1, r2), r3, Vector2.One);

        return new InitialMatrices(stretched, tiled, localToWorldMatrix, MatrixHelper.Compose(random, localToWorldMatrix),
            MatrixHelper.Compose(blockMatrix, localToWorldMatrix));
    }
}

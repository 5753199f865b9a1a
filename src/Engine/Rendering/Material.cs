using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How a renderer's surface is drawn: a tint colour, a main texture and a shader by name, plus named
/// float, vector, colour and texture properties that particular shaders read. A shader is a pair of
/// GLSL files under assets/shaders/ (NAME.fs, and NAME.vs or the shared Standard.vs); the backend
/// hands each property to the uniform of the same name and draws a shader it cannot load as the
/// default one (texture × vertex colour × tint).
/// </summary>
public sealed class Material
{
    public const string DefaultShader = "Default";
    private const string MainTexProperty = "_MainTex";
    private const string ColorProperty = "_Color";

    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> m_vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> m_textures = new(StringComparer.Ordinal);

    public Material(string shaderName = DefaultShader)
    {
        ShaderName = string.IsNullOrEmpty(shaderName) ? DefaultShader : shaderName;
    }

    /// <summary>A copy of every setting of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        ShaderName = source.ShaderName;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        UseMipmaps = source.UseMipmaps;
        foreach (var kv in source.m_floats) m_floats[kv.Key] = kv.Value;
        foreach (var kv in source.m_vectors) m_vectors[kv.Key] = kv.Value;
        foreach (var kv in source.m_textures) m_textures[kv.Key] = kv.Value;
    }

    public string Name { get; set; } = "Material";
    public string ShaderName { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public Vector2 MainTextureOffset { get; set; } = Vector2.Zero;

    /// <summary>
    /// False samples the main texture at its full size only, never from its smaller copies: for
    /// surfaces squeezed much more in one direction than the other, where the copy chosen for the
    /// squeezed direction would blur the other one and bring in the picture's margins and neighbours.
    /// </summary>
    public bool UseMipmaps { get; set; } = true;

    public bool HasProperty(string name) =>
        name is MainTexProperty or ColorProperty || m_floats.ContainsKey(name) || m_vectors.ContainsKey(name) || m_textures.ContainsKey(name);

    public void SetFloat(string name, float value) => m_floats[name] = value;
    public float GetFloat(string name) => m_floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetVector(string name, Vector4 value) => m_vectors[name] = value;
    public Vector4 GetVector(string name) => m_vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) Color = value;
        else m_vectors[name] = value.ToVector4();
    }

    public Color GetColor(string name)
    {
        if (name == ColorProperty) return Color;
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetTexture(string name, Texture? texture)
    {
        if (name == MainTexProperty) MainTexture = texture;
        else m_textures[name] = texture;
    }

    public Texture? GetTexture(string name) =>
        name == MainTexProperty ? MainTexture : m_textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>The named floats, vectors (colours included) and textures, for the backend to hand to the shader.</summary>
    public IReadOnlyDictionary<string, float> Floats => m_floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => m_vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => m_textures;

    // The tables themselves, for the backend to walk without an enumerator on the heap each frame.
    internal Dictionary<string, float> FloatTable => m_floats;
    internal Dictionary<string, Vector4> VectorTable => m_vectors;
    internal Dictionary<string, Texture?> TextureTable => m_textures;

    public bool UsesDefaultShader => ShaderName == DefaultShader;

    public override string ToString() => $"Material '{Name}' ({ShaderName})";
}

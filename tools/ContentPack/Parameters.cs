namespace Tools.ContentPack;

// The readable parameter files under Parameters/: everything the pack is generated from.

public sealed class BlocksParameters
{
    public string about = "";
    /// <summary>How far inside its cell an anchor sits from the edge it serves.</summary>
    public float anchorInset = 0.05f;
    public List<BlockParameters> blocks = new();
}

public sealed class BlockParameters
{
    public string id = "";
    /// <summary>A unit type name, or null for a plain wall.</summary>
    public string? unit;
    /// <summary>The configuration form the block is priced as.</summary>
    public string form = "";
    public int width = 1;
    public int height = 1;
    public int[] unitCell = [0, 0];
    public float unitOffset;
    public int power;
    public int mana;
    /// <summary>The continuous tier of the block as a pre-saved block; a pre-saved castle gives its blocks its own.</summary>
    public int tier;
    /// <summary>Rectangles (x, y, width, height) in block cells.</summary>
    public List<float[]> parts = new();
}

public sealed class CastlesParameters
{
    public string about = "";
    public Dictionary<string, string> legend = new();
    public List<CastleParameters> castles = new();
}

public sealed class CastleParameters
{
    public string id = "";
    public int seed;
    public int tier;
    /// <summary>Rows of cells, top row first.</summary>
    public List<string> layout = new();
}

public sealed class GeneratedCastlesParameters
{
    public string about = "";
    public List<GeneratedCastleParameters> castles = new();
}

public sealed class GeneratedCastleParameters
{
    public string id = "";
    public int seed;
    public int stage;
    /// <summary>The packed castle the generator made from the seed at the stage.</summary>
    public string serializedData = "";
}

namespace VModules.GameConfiguration;

// Variant descriptions of the configuration generator; the game carries them and reads none.

public class BaseVariant
{
    public string variant = "";
    public float weight;
}

public abstract class AVariantsData
{
    public List<BaseVariant> Variants = new();
}

public class BaseVariantData
{
    public List<BaseVariant> Variants = new();
}

public sealed class Variants : AIdentifiable
{
    public string variant = "";
    public float weight;
}

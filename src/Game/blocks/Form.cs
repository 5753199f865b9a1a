using Engine.Serialization;
using VModules.GameConfiguration;

namespace DynamicBlocks.Forms;

/// <summary>A block form template; the configuration's forms record of the same id gives its numbers.</summary>
public class Form : IIdentifiable
{
    [SerializeField] private string m_id = "";

    public string id => m_id;
}

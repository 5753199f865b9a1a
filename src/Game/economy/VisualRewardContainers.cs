using Engine.Serialization;
using Game.App.Config;
using VModules.GameConfiguration;

namespace Rewards;

/// <summary>The look of a reward container (a box or chest), named by id in the configuration.</summary>
public class VisualRewardContainer : IIdentifiable
{
    [SerializeField] private string m_id = "";

    public string id => m_id;
}

public sealed class VisualRewardContainers : IdentifiableObjectsStorage<VisualRewardContainer>
{
}

using Analytics;
using Engine.Serialization;
using Game.App.Config;
using VModules.GameConfiguration;

namespace Rewards;

/// <summary>The look of a reward container (a box or chest), named by id in the configuration.</summary>
public class VisualRewardContainer : IIdentifiable
{
    [SerializeField] private string m_id = "";
    [SerializeField] private float m_relativeScale = 1f;
    [SerializeField] private StoreItemAnalyticGroup m_analyticGroup;
    [SerializeField] private string m_thumbnail = "";
    [SerializeField] private bool m_hasShadow = true;

    public string id => m_id;
    public float relativeScale => m_relativeScale;
    public StoreItemAnalyticGroup analyticGroup => m_analyticGroup;
    /// <summary>The sprite name of the container's small picture.</summary>
    public string thumbnail => m_thumbnail;
    public bool hasShadow { get => m_hasShadow; set => m_hasShadow = value; }
}

public sealed class VisualRewardContainers : IdentifiableObjectsStorage<VisualRewardContainer>
{
}

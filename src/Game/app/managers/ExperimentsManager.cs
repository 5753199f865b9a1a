using Engine.Platform;

namespace Game.App.Managers;

/// <summary>
/// Switches for gameplay experiments, one stored integer each under "Experiment" and the
/// experiment's name; non-zero means on. Ultimates is switched on whenever the manager initialises.
/// </summary>
public sealed class ExperimentsManager : DependentManager
{
    public enum Experiment
    {
        TurnByTurn = 0,
        Ultimates = 1,
        FastWorkshop = 2,
    }

    private const string KeyPrefix = "Experiment";

    internal static string KeyOf(Experiment experiment) => KeyPrefix + experiment;

    protected override void OnInitialize() => KeyValueStore.Default.SetInt(KeyOf(Experiment.Ultimates), 1);

    protected override void OnClearManager()
    {
    }

    public bool IsExperimentEnabled(Experiment experiment) => KeyValueStore.Default.GetInt(KeyOf(experiment)) != 0;
}

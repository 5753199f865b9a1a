using Engine.Platform;
using Engine.Serialization;
using Game.App.Managers;
using GameEvents;
using Popups;

namespace Game.App.Settings;

/// <summary>
/// Asks the player to rate the game on reaching one of the islands the configuration lists, until
/// the player has rated once.
/// </summary>
public sealed class RateMeManager : IndependentManager
{
    [SerializeField] internal string m_popupTemplate = StandardPopupTemplates.RateMePopup;

    public string popupTemplate { get => m_popupTemplate; set => m_popupTemplate = value; }

    protected override void OnInitialize() => m_eventsToken.Add<IslandChanged>(OnIslandChanged);

    private void OnIslandChanged(IslandChanged e) => _ = TryShow();

    private async Task TryShow()
    {
        try
        {
            await TryShowRateMePopup();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    /// <summary>Whether the popup is due on the island at <paramref name="islandIndex"/> (from 0; null: none left).</summary>
    public static bool IsDue(bool rated, int? islandIndex, IReadOnlyCollection<int>? showOnIslands) =>
        !rated && islandIndex is { } index && showOnIslands != null && showOnIslands.Contains(index + 1);

    public Task TryShowRateMePopup()
    {
        int? current = m_managers.islands.islands.current?.index;
        var listed = m_managers.configs.config.Settings.rateMePopupShowOnIslands;
        return IsDue(m_managers.profile.settings.rateMeShown, current, listed) ? ForcedShowRateMePopup() : Task.CompletedTask;
    }

    public Task ForcedShowRateMePopup() => m_managers.popups.Show(m_popupTemplate);
}

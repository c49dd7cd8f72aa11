using Tarvo.Engine;

namespace Tarvo.Game.Foundation;

/// <summary>The menu panels whose state decides which banner goes beside a notice.</summary>
public interface IMenuPanels
{
    bool levelPanelOpen { get; }
    bool submodepannelOpen { get; }
    bool settingPanelOpen { get; }
    bool quitPanelOpen { get; }
}

/// <summary>
/// The notice panels' view of the menu. The menu's controller sets <see cref="Current"/> when it
/// starts; until then every panel reads as closed.
/// </summary>
public static class MenuPanels
{
    /// <summary>Build index of the menu scene, the only scene whose banners the notices restore.</summary>
    public const int MenuSceneIndex = 1;

    public static IMenuPanels? Current;

    static MenuPanels() => StaticState.Register(nameof(MenuPanels), () => Current = null);

    public static bool InMenu => SceneManager.GetActiveScene().buildIndex == MenuSceneIndex;

    /// <summary>The level or sub-mode panel is up: its banner is the small top-middle one.</summary>
    public static bool LevelChoiceOpen => Current is { } m && (m.levelPanelOpen || m.submodepannelOpen);

    /// <summary>The settings or quit panel is up: the large banner belongs to it.</summary>
    public static bool LargeBannerPanelOpen => Current is { } m && (m.settingPanelOpen || m.quitPanelOpen);

    /// <summary>Open means shown: the object exists and is active in the hierarchy.</summary>
    public static bool IsOpen(GameObject? panel) => panel && panel!.activeInHierarchy;
}

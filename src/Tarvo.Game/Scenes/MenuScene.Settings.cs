/*
 * Builds the settings gear and its hidden panel, and hands the panel to Main. The gear is placed
 * only if Main already has a main panel, so that panel must be built first for the gear to appear;
 * the settings panel is built either way.
 */
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;

namespace Tarvo.Game.Scenes;

public static partial class MenuScene
{
    /// <summary>The gear on the main panel and the settings panel it opens; the cross or Esc closes it.</summary>
    private static void BuildSettings(UiNode ui, Main m)
    {
        if (m.mainPanel is { } main)
            UiBuilder.On(main).Button("Settings", null, Card, m.setting).Anchor(UiAnchor.BottomLeft).At(40, 72).Size(96, 84).Rounded(24)
                .Outline(MenuArt.Gold, 2).Add<PlayClickSound>()
                .Child(b => b.Image("Icon", sprite: LevelArt.Gear()).Anchor(UiAnchor.Stretch).Inset(14, 10, 14, 10).Raycast(false));

        ui.Panel("settingPanel", Dim).Out(out var panel).Active(false).Child(p =>
        {
            p.Image("Card", Card).Size(1000, 620).Rounded(28).Outline(MenuArt.Gold, 3).Child(c =>
            {
                c.Text("Title", "SETTINGS", 48, color: MenuArt.Gold).Anchor(UiAnchor.Top).At(0, -18).Size(600, 64).Outline(Outline);
                // The script sits on the panel, not on the card, and the controls are built
                // against this one instance, so it has to exist before SettingsPanelUi.Build runs.
                var script = panel.AddComponent<SettingScript>();
                script.referrerTag = "tarvo_menu";
                c.Group("Contents").Inset(30, 90, 30, 120).Child(contents => SettingsPanelUi.Build(contents, script));
                BigButton(c, "Back", "BACK", Green, m.settingOff, 34).Anchor(UiAnchor.Bottom).At(0, 30).Size(240, 76);
                CloseButton(c, m.settingOff);
            });
        });
        m.settingPanel = panel;
        SettingScript.Connect();
    }
}

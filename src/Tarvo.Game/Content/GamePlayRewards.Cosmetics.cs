using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Menu;

namespace Tarvo.Game.Content;

// The cosmetic offers' grants: the watched video gives the driven vehicle the offered rim,
// mirror colour, horn or flag (a flag also unlocks the flags of every vehicle), saved under
// that vehicle's keys and shown on it at once.
public sealed partial class GamePlayRewards
{
    public const string RimGrantText = "YOU GOT A NEW RIM!", MirrorGrantText = "YOU GOT A NEW MIRROR COLOUR!",
        HornGrantText = "YOU GOT A NEW HORN!", FlagGrantText = "FLAGS UNLOCKED: YOUR VEHICLE FLIES A NEW FLAG!";

    /// <summary>The level's cosmetic offer button, if the level has one: gone once its grant is given.</summary>
    public GameObject? cosmeticOfferBtn;

    /// <summary>The offers component of a level canvas.</summary>
    public static GamePlayRewards? OnCanvas(GameObject canvas) =>
        canvas.transform.Find("GamePlayRewards")?.GetComponent<GamePlayRewards>();

    public void RewardRim() => Guard.Run(() => Grant(SaveKeys.PlayerSelectedRim, VehicleCustomParts.RimCount, (s, k) => s.SelectRims(k), RimGrantText),
        nameof(RewardRim));

    public void RewardMirror() => Guard.Run(() => Grant(SaveKeys.PlayerSelectedMirror, VehicleCustomParts.MirrorCount, (s, k) => s.SelectMirror(k), MirrorGrantText),
        nameof(RewardMirror));

    public void RewardHorn() => Guard.Run(() => Grant(SaveKeys.PlayerSelectedHorn, VehicleCustomParts.HornCount, (s, k) => s.SelectHorn(k), HornGrantText),
        nameof(RewardHorn));

    public void RewardFlag() => Guard.Run(() =>
    {
        SaveStore.SetInt(SaveKeys.FlagUnlocked, 1);
        Grant(SaveKeys.PlayerSelectedFlag, VehicleCustomParts.FlagCount, (s, k) => s.SelectFlag(k), FlagGrantText);
    }, nameof(RewardFlag));

    private void Grant(Func<int, string> key, int options, Action<BusSpicsController, int> apply, string text)
    {
        var option = inventoryIndex;
        if (option < 0 || option >= options) throw new ArgumentOutOfRangeException(nameof(inventoryIndex), option, $"not one of the {options} options");
        var gui = GuiManager.instance;
        var vehicle = gui?.currentPlayer ?? SaveStore.GetInt(SaveKeys.SelectedPlayer);
        SaveStore.SetInt(key(vehicle), option);
        if (gui is not null && vehicle >= 0 && vehicle < gui.playerCars.Length && gui.playerCars[vehicle]?.GetComponent<BusSpicsController>() is { } spics)
            apply(spics, option);
        cosmeticOfferBtn?.SetActive(false);
        ShowAckNoledgePanel(text, "RimMirror", option, 0, 0);
    }
}

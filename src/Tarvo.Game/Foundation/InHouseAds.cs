using Tarvo.Engine;

namespace Tarvo.Game.Foundation;

/// <summary>Promotional buttons: each opens its own link, set where the button is wired.</summary>
public sealed class InHouseAds : Behaviour
{
    // Device.OpenURL refuses anything but absolute http(s) and logs it; nothing goes through a shell.
    public void OpenLink(string link) => Guard.Run(() => Device.OpenURL(link), nameof(OpenLink));
}

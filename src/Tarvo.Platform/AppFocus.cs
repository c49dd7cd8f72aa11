using Tarvo.Engine;

namespace Tarvo.Platform;

/// <summary>
/// A full-screen ad takes the game out of focus, as a phone app is while another activity
/// covers it: focus lost then paused on the way out, resumed then focused on the way back.
/// </summary>
public static class AppFocus
{
    public static bool IsAway { get; private set; }

    public static void Leave()
    {
        if (IsAway) return;
        IsAway = true;
        Runtime.Current.SendFocus(false);
        Runtime.Current.SendPause(true);
    }

    public static void Return()
    {
        if (!IsAway) return;
        IsAway = false;
        Runtime.Current.SendPause(false);
        Runtime.Current.SendFocus(true);
    }

    public static void Reset() => IsAway = false;
}

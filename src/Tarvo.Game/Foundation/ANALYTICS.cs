using Tarvo.Engine;
using Tarvo.Platform;

namespace Tarvo.Game.Foundation;

/// <summary>
/// The game's one way to the analytics package. It keeps no state: every event is a plain name,
/// and a failing package never reaches the caller.
/// </summary>
public sealed class ANALYTICS : Behaviour
{
    public static ANALYTICS? instance;

    static ANALYTICS() => StaticState.Register(nameof(ANALYTICS), () => instance = null);

    public override void Start()
    {
        if (instance && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        // Levels and the menu log through the instance long after the splash is gone.
        DontDestroyOnLoad(gameObject);
    }

    public void CustomAnalyticsEvents(string name) => Send(name);

    /// <summary>Logs one event; usable before the splash has switched analytics on (a level started directly).</summary>
    public static void Send(string name)
    {
        try
        {
            if (string.IsNullOrEmpty(name)) throw new ArgumentException("an analytics event needs a name");
            PlatformServices.Analytics?.LogEvent(name);
        }
        catch (Exception e)
        {
            Debug.LogException(e, nameof(CustomAnalyticsEvents));
        }
    }
}

using Tarvo.Engine;
using Object = Tarvo.Engine.Object;

namespace Tarvo.Platform.Ads;

/// <summary>
/// The canvas the desktop stand-ins draw on: above every game canvas, kept across scene loads,
/// made again for a fresh runtime. Empty, it catches no pointer.
/// </summary>
public static class DesktopOverlay
{
    public const int SortingOrder = 30000;
    public const string Name = "PlatformOverlay";

    private static GameObject? root;
    private static Runtime? owner;

    static DesktopOverlay() => StaticState.Register(nameof(DesktopOverlay), () =>
    {
        root = null;
        owner = null;
    });

    public static Transform Root
    {
        get
        {
            if (root is null || !root || owner != Runtime.Current)
            {
                owner = Runtime.Current;
                root = UiBuilder.Canvas(Name, SortingOrder).gameObject;
                Object.DontDestroyOnLoad(root);
            }
            return root.transform;
        }
    }

    public static UiNode Node => UiBuilder.On(Root.gameObject);
}

/*
 * Clears old tweens and adds their update to the late systems.
 */
namespace Tarvo.Engine;

internal static class TweenModule
{
    public static void Install(Runtime rt)
    {
        Tweens.Reset();
        rt.LateSystems.Add(Tweens.Update);
    }
}

namespace Tarvo.Engine;

internal static class PhysicsModule
{
    public static void Install(Runtime rt) { }
}

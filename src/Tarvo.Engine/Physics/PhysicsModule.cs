namespace Tarvo.Engine;

/// <summary>Gives a runtime its physics world and puts its step into the fixed step.</summary>
internal static class PhysicsModule
{
    public static void Install(Runtime rt)
    {
        Physics.ResetSettings();
        PhysicsWorld.Install(rt);
    }
}

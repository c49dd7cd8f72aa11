namespace Tarvo.Engine;

internal static class ParticleModule
{
    public static void Install(Runtime rt) { }
}

namespace Tarvo.Engine;

internal static class AudioModule
{
    public static void Install(Runtime rt) { }
}

namespace Tarvo.Engine;

internal static class UiModule
{
    public static void Install(Runtime rt) { }
}

/*
 * Copies the engine colour's four 8-bit channels into raylib's colour.
 */
using RColor = Raylib_cs.Color;

namespace Tarvo.Desktop;

internal static class RaylibConvert
{
    public static RColor ToRaylib(this Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}

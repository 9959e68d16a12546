/*
 * Converts an engine colour to Raylib's, channel by channel, through Color.ToByte.
 */
namespace Shooter.Engine.Rendering.Raylib;

internal static class RaylibColor
{
    public static Raylib_cs.Color Of(Color c) =>
        new(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));
}

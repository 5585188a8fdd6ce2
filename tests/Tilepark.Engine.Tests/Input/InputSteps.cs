/*
 * Extension methods that queue a pointer change and then step the world, so each change takes a
 * frame of its own. A test that needs several changes in one frame must call the world's input
 * directly and step once.
 */
using System.Numerics;

namespace Tilepark.Engine.Tests;

/// <summary>Feeds one pointer change into the world's input and runs the frame, the way the desktop does.</summary>
internal static class InputSteps
{
    public const float Dt = 1f / 60f;

    public static void Down(this World world, Vector2 at, int id = 0)
    {
        world.input.PointerDown(id, at);
        world.Step(Dt);
    }

    public static void Move(this World world, Vector2 to, int id = 0)
    {
        world.input.PointerMove(id, to);
        world.Step(Dt);
    }

    public static void Up(this World world, Vector2 at, int id = 0)
    {
        world.input.PointerUp(id, at);
        world.Step(Dt);
    }

    /// <summary>
    /// Takes two frames, as press and release are stepped separately.
    /// </summary>
    public static void Click(this World world, Vector2 at, int id = 0)
    {
        world.Down(at, id);
        world.Up(at, id);
    }

    /// <summary>
    /// Adds no input; a count of zero runs nothing.
    /// </summary>
    public static void Frames(this World world, int count)
    {
        for (int i = 0; i < count; i++)
        {
            world.Step(Dt);
        }
    }
}

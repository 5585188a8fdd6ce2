/*
 * Builds one world in Setup, then measures two costs on it: stepping a frame while a pointer is
 * held down and moving, and gathering the interface's draw list. Setup leaves the pointer pressed
 * and steps twice, so StepFrameWhileDragging only has to move it. The world is kept between calls,
 * so each step carries on from the pointer, tween and animation state the last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tilepark.Engine;

namespace Tilepark.Bench;

/// <summary>
/// A frame of a busy interface: fifty widgets on two canvases, a finger dragging over the scene,
/// a tween and an animation running. The target is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private World _world = null!;
    /// <summary>
    /// Reused by each DrawList call, so the benchmark creates no list of its own while measured.
    /// </summary>
    private readonly List<Widget> _drawList = new();
    private int _frame;
    private float _dragged;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (int c = 0; c < 2; c++)
        {
            GameObject canvas = _world.CreateObject("Canvas" + c);
            canvas.AddComponent<Canvas>().sortOrder = c;
            for (int i = 0; i < 5; i++)
            {
                GameObject panel = _world.CreateObject("Panel", canvas.transform);
                Sprite s = panel.AddComponent<Sprite>();
                s.SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10 + i * 120, 600), new Vector2(110, 100));
                for (int j = 0; j < 4; j++)
                {
                    GameObject child = _world.CreateObject("Child", panel.transform);
                    Widget w = j % 2 == 0 ? child.AddComponent<Button>() : child.AddComponent<Label>();
                    // Each child takes a quarter of the panel's second axis: j = 1 runs from 0.25
                    // to 0.5, so the four cover 0 to 1 without overlap.
                    w.SetRect(new Vector2(0, j / 4f), new Vector2(1, (j + 1) / 4f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
                }
            }
        }
        _world.gestures.onDrag += g => _dragged += g.deltaPosition.X;

        GameObject car = _world.CreateObject("Car");
        var path = new Vector3[64];
        for (int i = 0; i < path.Length; i++)
        {
            path[i] = new Vector3(i, 0, i % 2);
        }
        PathTween.MoveAlongPath(car, path, 0.001f, orientToPath: true);

        GameObject ride = _world.CreateObject("Ride");
        _world.CreateObject("Arm", ride.transform);
        Animation anim = ride.AddComponent<Animation>();
        anim.AddClip(new AnimationClip("spin", 4f, loop: true)
            .AddKey("Arm", 0f, localRotation: Quaternion.Identity)
            .AddKey("Arm", 4f, localRotation: MathUtil.Euler(0, 180, 0)));
        anim.Play("spin");

        _world.input.PointerDown(0, new Vector2(640, 200));
        _world.input.PointerMove(0, new Vector2(700, 200));
        _world.Step(1f / 60f);
        _world.Step(1f / 60f);
    }

    [Benchmark]
    public void StepFrameWhileDragging()
    {
        _frame++;
        // The counter's lowest bit switches x between 710 and 700. The first call goes to 710
        // because Setup ended at 700, so no call repeats the previous position.
        _world.input.PointerMove(0, new Vector2(700 + (_frame & 1) * 10, 200));
        _world.Step(1f / 60f);
    }

    [Benchmark]
    public int DrawList()
    {
        _world.ui.GetDrawList(_drawList);
        return _drawList.Count;
    }
}

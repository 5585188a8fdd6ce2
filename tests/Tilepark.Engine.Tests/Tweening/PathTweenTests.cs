/*
 * Checks moving an object along a list of points at a given speed, and when the move reports its
 * completion. MoveAlongPath attaches a PathTween to the object, and the world's frames then carry
 * it forward until it arrives, is ended early or is replaced by another move. The tests count
 * callback runs and compare positions and headings with distances worked out from speed and frame
 * time. Stepping on after the end is deliberate, as it would show a second completion or a late
 * movement.
 */
using System.Numerics;

namespace Tilepark.Engine.Tests;

public class PathTweenTests
{
    private const float Dt = InputSteps.Dt;

    [Fact]
    public void The_object_runs_from_where_it_stands_through_every_point_at_constant_speed_and_completes_once()
    {
        var world = new World();
        GameObject car = world.CreateObject("Car");
        car.transform.position = new Vector3(-2, 0, 0);
        Vector3[] path = { new(0, 0, 0), new(0, 0, 4), new(3, 0, 4), new(3, 2, 4) };
        const float speed = 6f;
        int completions = 0;

        PathTween tween = PathTween.MoveAlongPath(car, path, speed, onComplete: () => completions++);
        // The first leg starts where the car stands: 2 units to the first point, then 4, 3 and 2
        // between the points, 11 in all.
        Assert.Equal(2f + 4f + 3f + 2f, tween.totalLength, 4);

        var positions = new List<Vector3>();
        // The cap of 200 keeps a tween that never finishes from looping forever; about 110 frames
        // are needed.
        for (int i = 0; i < 200 && tween.isRunning; i++)
        {
            world.Step(Dt);
            positions.Add(car.transform.position);
        }
        world.Frames(30);

        Assert.Equal(1, completions);
        Assert.Equal(path[^1], car.transform.position);
        // 11 units at 6 a second: done on the frame that covers 1.8333 s.
        Assert.InRange(positions.Count, 110, 111);

        // Every corner is passed within one frame's travel, in order.
        int previousFrame = -1;
        foreach (Vector3 corner in path)
        {
            // Picks the frame at which the car was closest to this corner. One frame covers 6 / 60
            // = 0.1 units, the largest miss allowed, and the frame numbers must rise from corner
            // to corner.
            int nearest = Enumerable.Range(0, positions.Count).MinBy(i => Vector3.Distance(positions[i], corner));
            Assert.True(Vector3.Distance(positions[nearest], corner) <= speed * Dt, $"{corner} was missed");
            Assert.True(nearest > previousFrame, $"{corner} came out of order");
            previousFrame = nearest;
        }
        // Constant speed: every full frame covers the same distance along the line (shortcuts only at corners).
        Assert.Equal(speed * Dt, Vector3.Distance(positions[0], positions[1]), 4);
        // The last position is left out, as the final frame may cover only what remains of the
        // path.
        Assert.Equal(speed * Dt, Vector3.Distance(positions[^3], positions[^2]), 4);
    }

    [Fact]
    public void Orientation_looks_ahead_along_the_path()
    {
        var world = new World();
        GameObject car = world.CreateObject("Car");
        Vector3[] path = { new(0, 0, 10), new(10, 0, 10) };

        // The look-ahead is a share of the whole length: 0.1 of 20 units is 2 units.
        PathTween.MoveAlongPath(car, path, speed: 10f, orientToPath: true, lookAhead: 0.1f);
        Assert.Equal(1f, Vector3.Dot(car.transform.forward, Vector3.UnitZ), 3); // turned before the first frame
        world.Frames(30);                                                       // mid first leg
        Assert.Equal(1f, Vector3.Dot(car.transform.forward, Vector3.UnitZ), 3);

        world.Frames(24);                                                       // 1 before the corner, looking 2 ahead
        Vector3 f = car.transform.forward;
        // After 54 frames the car has gone 9 units and stands at (0, 0, 9). The point 2 further on
        // is (1, 0, 10), so the heading is (1, 0, 1) normalised, about 0.707 on both axes.
        Assert.Equal(MathF.Sqrt(0.5f), f.X, 2);
        Assert.Equal(MathF.Sqrt(0.5f), f.Z, 2);

        world.Frames(36);                                                       // mid second leg
        Assert.Equal(1f, Vector3.Dot(car.transform.forward, Vector3.UnitX), 3);

        world.Frames(40);                                                       // arrived: keeps the last heading
        Assert.Equal(1f, Vector3.Dot(car.transform.forward, Vector3.UnitX), 3);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("kill")]
    [InlineData("destroy object")]
    [InlineData("replaced by a new move")]
    public void Ending_a_move_early_never_calls_its_completion(string how)
    {
        var world = new World();
        GameObject car = world.CreateObject("Car");
        int completions = 0;
        PathTween tween = PathTween.MoveAlongPath(car, new[] { new Vector3(0, 0, 10) }, 5f, onComplete: () => completions++);
        // Ten frames at speed 5 cover about 0.83 of the 10 units, so the move is ended well under
        // way.
        world.Frames(10);
        Vector3 stoppedAt = car.transform.position;

        switch (how)
        {
            case "stop": tween.Stop(); break;
            case "kill": tween.Kill(); break;
            case "destroy object": world.Destroy(car); break;
            // The new move gets no callback, so a count above 0 could come only from the move it
            // replaced.
            case "replaced by a new move": PathTween.MoveAlongPath(car, new[] { new Vector3(1, 0, 0) }, 5f); break;
        }
        // The full move takes 2 s and this is 5 s, enough for a tween that was still running to
        // arrive and be noticed.
        world.Frames(300);

        Assert.Equal(0, completions);
        if (how is "stop" or "kill")
        {
            Assert.Equal(stoppedAt, car.transform.position);
        }
        if (how == "kill")
        {
            // Kill also takes the component off the object, beyond ending the movement.
            Assert.Null(car.GetComponent<PathTween>());
        }
        if (how == "replaced by a new move")
        {
            Assert.Equal(new Vector3(1, 0, 0), car.transform.position);
            // Replacing must not pile up components: one PathTween remains, and it has reached the
            // new target.
            Assert.Single(car.components.OfType<PathTween>());
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_path_of_no_length_completes_at_once_and_only_once(int pointsAtTheObject)
    {
        var world = new World();
        GameObject car = world.CreateObject("Car");
        car.transform.position = new Vector3(2, 0, 2);
        // Zero gives an empty path, one and three give points where the car already stands. The
        // length is 0 in each case, leaving no direction to turn to although orientToPath is set.
        Vector3[] path = Enumerable.Repeat(new Vector3(2, 0, 2), pointsAtTheObject).ToArray();
        int completions = 0;

        PathTween tween = PathTween.MoveAlongPath(car, path, 3f, orientToPath: true, onComplete: () => completions++);
        // No frame has been stepped yet, so the callback must have run inside MoveAlongPath. The
        // frames below check that it does not run again.
        Assert.Equal(1, completions);
        Assert.False(tween.isRunning);
        world.Frames(5);
        Assert.Equal(1, completions);
        Assert.Equal(new Vector3(2, 0, 2), car.transform.position);
    }

    [Fact]
    public void A_completion_may_chain_the_next_move()
    {
        var world = new World();
        GameObject car = world.CreateObject("Car");
        var done = new List<string>();
        // The second move starts on the same object from inside the first one's callback, so the
        // first tween's ending must not stop its successor. Each leg is 1 unit at speed 10, about
        // 6 frames, so 60 frames cover both.
        PathTween.MoveAlongPath(car, new[] { new Vector3(1, 0, 0) }, 10f, onComplete: () =>
        {
            done.Add("first");
            PathTween.MoveAlongPath(car, new[] { new Vector3(1, 0, 1) }, 10f, onComplete: () => done.Add("second"));
        });
        world.Frames(60);
        Assert.Equal(new[] { "first", "second" }, done);
        Assert.Equal(new Vector3(1, 0, 1), car.transform.position);
    }

    /// <summary>
    /// Zero never gets nearer and a negative speed moves away. NaN needs its own case because every
    /// ordered comparison with it is false, so a check for speed &lt;= 0 alone would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_speed_that_never_arrives_is_refused(float speed)
    {
        var world = new World();
        GameObject car = world.CreateObject("Car");
        Assert.Throws<ArgumentOutOfRangeException>(() => PathTween.MoveAlongPath(car, new[] { Vector3.One }, speed));
    }
}

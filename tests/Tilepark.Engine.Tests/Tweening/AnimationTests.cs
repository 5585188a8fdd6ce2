/*
 * Checks keyframe clips played on a small object tree, and audio sources that time their own
 * playing. A test builds a Rig, starts its clip and steps the world by whole frames, then compares
 * local poses with values worked out from the keys. The world's frames drive both components, so
 * time passes only when a test steps it. The audio test uses a bare world, without the Rig.
 */
using System.Numerics;

namespace Tilepark.Engine.Tests;

public class AnimationTests
{
    private static readonly Quaternion Quarter = MathUtil.Euler(0, 90, 0);

    /// <summary>
    /// Nests Seat in Arm in Ride, with the Animation on Ride. Key paths start from there: "" is
    /// Ride itself and "Arm/Seat" its grandchild. "Arm/Missing" names no object, and the clip has
    /// to play regardless.
    /// </summary>
    private sealed class Rig
    {
        public Rig(bool loop)
        {
            world = new World();
            root = world.CreateObject("Ride");
            GameObject arm = world.CreateObject("Arm", root.transform);
            seat = world.CreateObject("Seat", arm.transform);
            seat.transform.localScale = new Vector3(2, 2, 2);
            animation = root.AddComponent<Animation>();
            animation.AddClip(new AnimationClip("swing", 2f, loop)
                .AddKey("", 0f, localPosition: Vector3.Zero)
                .AddKey("", 2f, localPosition: new Vector3(0, 4, 0))
                .AddKey("Arm/Seat", 0f, localRotation: Quaternion.Identity)
                .AddKey("Arm/Seat", 1.5f, localPosition: new Vector3(1, 0, 0))
                .AddKey("Arm/Seat", 2f, localRotation: Quarter)
                .AddKey("Arm/Missing", 0f, localPosition: Vector3.One));
        }

        public World world { get; }
        public GameObject root { get; }
        public GameObject seat { get; }
        public Animation animation { get; }

        /// <summary>
        /// Rounding matters because the float division can land just under a whole number, and a
        /// plain cast would then drop a frame.
        /// </summary>
        public void Seconds(float s) => world.Frames((int)MathF.Round(s / InputSteps.Dt));
    }

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them, so
    /// 0.9999 allows about 1.6 degrees. The absolute value is needed because q and -q are the same
    /// rotation.
    /// </summary>
    private static void AssertAngle(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{actual} is not {expected}");

    [Fact]
    public void The_pose_between_keys_is_interpolated_per_part()
    {
        var rig = new Rig(loop: false);
        Assert.False(rig.animation.Play("nope"));
        Assert.True(rig.animation.Play("swing"));

        rig.Seconds(1f);

        Assert.True(rig.animation.IsPlaying("swing"));
        // One second is halfway through the 2 s clip: half of 4 is 2, and half of the 90 degree
        // turn is 45.
        Assert.Equal(2f, rig.root.transform.localPosition.Y, 3);
        AssertAngle(MathUtil.Euler(0, 45, 0), rig.seat.transform.localRotation);
        // A part keyed once is held at that key on both sides of it; an unkeyed part is left alone.
        Assert.Equal(new Vector3(1, 0, 0), rig.seat.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), rig.seat.transform.localScale);
    }

    [Fact]
    public void A_looping_clip_wraps_around_its_end()
    {
        var rig = new Rig(loop: true);
        rig.animation.Play("swing");

        rig.Seconds(2.5f);

        Assert.True(rig.animation.isPlaying);
        // 2.5 s wraps to 2.5 - 2 = 0.5 s, a quarter of the way, so the height is 4 / 4 = 1.
        Assert.Equal(0.5f, rig.animation.time, 3);
        Assert.Equal(1f, rig.root.transform.localPosition.Y, 3);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_at_its_end_holding_the_last_pose()
    {
        var rig = new Rig(loop: false);
        rig.animation.Play("swing");

        rig.Seconds(3f);

        Assert.False(rig.animation.isPlaying);
        Assert.False(rig.animation.IsPlaying("swing"));
        Assert.Equal(new Vector3(0, 4, 0), rig.root.transform.localPosition);
        AssertAngle(Quarter, rig.seat.transform.localRotation);

        // A pose moved by hand afterwards stays: the stopped clip no longer writes.
        rig.root.transform.localPosition = Vector3.Zero;
        rig.Seconds(0.5f);
        Assert.Equal(Vector3.Zero, rig.root.transform.localPosition);
    }

    [Fact]
    public void Stop_freezes_the_pose_and_play_restarts_from_the_first_key()
    {
        var rig = new Rig(loop: false);
        rig.animation.Play("swing");
        rig.Seconds(1f);
        rig.animation.Stop();
        rig.Seconds(0.5f);
        Assert.Equal(2f, rig.root.transform.localPosition.Y, 3);

        rig.animation.Play("swing");
        // No frame is stepped after Play, so the first key's pose must be written by Play itself.
        Assert.Equal(Vector3.Zero, rig.root.transform.localPosition);
    }

    [Fact]
    public void An_audio_source_plays_for_its_clip_length_or_until_stopped_when_looping()
    {
        var world = new World();
        AudioSource source = world.CreateObject("Bell").AddComponent<AudioSource>();
        source.clipLength = 0.5f;

        source.Play();
        Assert.True(source.isPlaying);
        // At 60 frames a second, 29 frames are 0.483 s and 31 are 0.517 s. Checking either side of
        // 0.5 keeps rounding in the summed time from deciding the result.
        world.Frames(29);
        Assert.True(source.isPlaying);
        world.Frames(2);
        Assert.False(source.isPlaying);

        source.loop = true;
        source.Play();
        // Two seconds is four clip lengths, well past where the source stopped before.
        world.Frames(120);
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
        // Two calls to Play give 2; the repeats of the loop add nothing.
        Assert.Equal(2, source.playCount);
    }
}

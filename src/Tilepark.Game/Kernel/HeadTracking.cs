using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// Head tracking for a machine without a gyroscope: the captured mouse and the arrow keys turn
/// the view (heading about the world's up, pitch about the object's own side axis), and so does a
/// drag handed on by the inside view. It sits beside <see cref="GyroController"/> on the same rig
/// and is switched on where the gyroscope is switched off.
/// </summary>
public sealed class HeadTracking : Component, IGyroRigPart
{
    /// <summary>Degrees per pixel of mouse movement.</summary>
    public float mouseDegreesPerPixel = 0.15f;

    /// <summary>Degrees per second while an arrow key is held.</summary>
    public float keyDegreesPerSecond = 70f;

    /// <summary>How far the view may look up or down.</summary>
    public float maxPitch = 80f;

    public float yaw;
    public float pitch;

    public void UseGyroscope(bool on) => enabled = !on;

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        Input input = World.input;
        Vector2 look = input.lookDelta * mouseDegreesPerPixel;
        float step = keyDegreesPerSecond * World.time.deltaTime;
        if (input.GetKey(KeyCode.Left))
        {
            look.X -= step;
        }
        if (input.GetKey(KeyCode.Right))
        {
            look.X += step;
        }
        if (input.GetKey(KeyCode.Up))
        {
            look.Y += step;
        }
        if (input.GetKey(KeyCode.Down))
        {
            look.Y -= step;
        }
        if (look != Vector2.Zero)
        {
            TurnBy(look.X, look.Y);
        }
        else
        {
            // The rig it rides turns (a chase camera looks at its car): keep the horizon level.
            Apply();
        }
    }

    /// <summary>A drag turns the view as the gyroscope camera's drag turn does: a tenth of a degree a pixel.</summary>
    public void CameraRot(Vector2 d) => TurnBy(0.1f * d.X, 0.1f * d.Y);

    /// <summary>Turns right by yawDegrees and up by pitchDegrees.</summary>
    public void TurnBy(float yawDegrees, float pitchDegrees)
    {
        yaw = (yaw + yawDegrees) % 360f;
        pitch = Math.Clamp(pitch + pitchDegrees, -maxPitch, maxPitch);
        Apply();
    }

    /// <summary>Turns to look along a direction in the world, whatever the rig it rides faces.</summary>
    public void Face(Vector3 worldDirection)
    {
        if (worldDirection.LengthSquared() < 1e-10f)
        {
            return;
        }
        Vector3 d = Vector3.Normalize(worldDirection);
        Vector3 f = transform.parent?.forward ?? Vector3.UnitZ;
        float wantYaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        float wantPitch = MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        float rigYaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        float rigPitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        yaw = (wantYaw - rigYaw) % 360f;
        pitch = Math.Clamp(wantPitch - rigPitch, -maxPitch, maxPitch);
        Apply();
    }

    /// <summary>Looks straight ahead again.</summary>
    public void Recenter()
    {
        yaw = 0f;
        pitch = 0f;
        Apply();
    }

    /// <summary>
    /// The heading turns about the world's up and the pitch is added to the rig's own, so the view
    /// never rolls, however the rig it rides is tilted. Looking up is a negative turn about x in
    /// this left-handed scene.
    /// </summary>
    private void Apply()
    {
        Transform? rig = transform.parent;
        if (rig == null)
        {
            transform.localRotation = MathUtil.Euler(-pitch, yaw, 0f);
            return;
        }
        Vector3 f = rig.forward;
        float rigYaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        float rigPitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        float up = Math.Clamp(rigPitch + pitch, -89f, 89f);
        Quaternion world = MathUtil.Euler(-up, rigYaw + yaw, 0f);
        transform.localRotation = Quaternion.Inverse(rig.rotation) * world;
    }
}

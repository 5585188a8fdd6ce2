using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game;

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

    /// <summary>Looks straight ahead again.</summary>
    public void Recenter()
    {
        yaw = 0f;
        pitch = 0f;
        Apply();
    }

    // Looking up is a negative turn about x in this left-handed scene.
    private void Apply() => transform.localRotation = MathUtil.Euler(-pitch, yaw, 0f);
}

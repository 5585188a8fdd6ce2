using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// Turns its object with the device's attitude. The calibration is taken when it starts, so the
/// view turns relative to how the device was held then; each frame the rotation moves a fixed
/// share of the way toward the sensor's, which smooths the sensor's jitter.
/// </summary>
public sealed class GyroController : Component, IGyroRigPart
{
    public const float lowPassFilterFactor = 0.2f;

    /// <summary>The fixed turn between the device's reference attitude and the camera's: 90 degrees about x.</summary>
    public static readonly Quaternion baseIdentity = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    public bool gyroEnabled = true;
    public Quaternion cameraBase = Quaternion.Identity;
    public Quaternion calibration = Quaternion.Identity;
    public Quaternion baseOrientation = baseIdentity;
    public Quaternion baseOrientationRotationFix = Quaternion.Identity;
    public Quaternion referanceRotation = Quaternion.Identity;

    private const float ZeroLengthSquared = 1e-10f;

    protected override void Start()
    {
        AttachGyro();
        World.input.gyroEnabled = true;
    }

    protected override void Update()
    {
        if (!gyroEnabled)
        {
            return;
        }
        transform.localRotation = Quaternion.Slerp(transform.localRotation, Goal(World.input.gyroAttitude), lowPassFilterFactor);
    }

    /// <summary>Where the rotation is heading for a device attitude (in the device's right-handed frame).</summary>
    public Quaternion Goal(Quaternion attitude)
    {
        Quaternion q = referanceRotation * attitude;
        return cameraBase * ConvertRotation(q) * Quaternion.Identity;
    }

    /// <summary>From the device's right-handed frame to the scene's left-handed one.</summary>
    public static Quaternion ConvertRotation(Quaternion q) => new(q.X, q.Y, -q.Z, -q.W);

    /// <summary>A drag turns the view: d.y about the object's own x axis, d.x about its own y axis, a tenth of a degree a pixel.</summary>
    public void CameraRot(Vector2 d) => transform.Rotate(-0.1f * d.Y, 0.1f * d.X, 0f);

    public void UseGyroscope(bool on) => enabled = on;

    public void AttachGyro()
    {
        gyroEnabled = true;
        ResetBaseOrientation();
        UpdateCalibration();
        UpdateCameraBaseRotation();
        RecalculateReferenceRotation();
    }

    public void ResetBaseOrientation()
    {
        baseOrientationRotationFix = Quaternion.Identity;
        baseOrientation = baseOrientationRotationFix * baseIdentity;
    }

    /// <summary>The device's horizontal heading: the turn from the fixed up axis onto its flattened forward.</summary>
    public void UpdateCalibration()
    {
        Vector3 fw = Vector3.Transform(new Vector3(0f, 0f, -1f), World.input.gyroAttitude);
        var flat = new Vector3(fw.X, fw.Y, 0f);
        calibration = flat.LengthSquared() < ZeroLengthSquared
            ? Quaternion.Identity
            : FromToRotation(Vector3.Transform(Vector3.UnitY, baseOrientationRotationFix), flat);
    }

    /// <summary>The camera's horizontal heading: the turn from +z onto its flattened forward.</summary>
    public void UpdateCameraBaseRotation()
    {
        Vector3 f = transform.forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        cameraBase = flat.LengthSquared() < ZeroLengthSquared ? Quaternion.Identity : FromToRotation(Vector3.UnitZ, flat);
    }

    public void RecalculateReferenceRotation() =>
        referanceRotation = Quaternion.Inverse(baseOrientation) * Quaternion.Inverse(calibration);

    /// <summary>The shortest rotation that turns direction from onto direction to.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Vector3.Normalize(from), b = Vector3.Normalize(to);
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }
        if (dot < -0.999999f)
        {
            // Opposite: half a turn about any axis square to the first.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, a);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }
}

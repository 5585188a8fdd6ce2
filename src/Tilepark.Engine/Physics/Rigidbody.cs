using System.Numerics;

namespace Tilepark.Engine;

/// <summary>
/// A simple moving body: velocity, optional gravity, drag and sleep. The colliders on its
/// object and below it move with it. A body that meets a solid collider stops; there is no
/// bouncing, stacking or friction.
/// </summary>
/// <remarks>
/// A body whose speed stays below <see cref="PhysicsWorld.SleepSpeed"/> for
/// <see cref="PhysicsWorld.SleepDelay"/> seconds sleeps: it is no longer moved, though its
/// contacts are still tracked. Setting a non-zero <see cref="velocity"/>, calling
/// <see cref="WakeUp"/>, moving its object, or losing what it rests on wakes it.
/// </remarks>
public sealed class Rigidbody : Component
{
    private Vector3 _velocity;

    // Per-body simulation state; AddBody resets it, so a copy of a live body starts fresh.
    internal bool sleeping;
    internal float lowSpeedTime;
    internal int solidContacts;

    // The transform's version when the physics world last looked; a change while asleep wakes it.
    internal int poseVersion;

    /// <summary>Pulled by the physics world's gravity each step. Off unless set.</summary>
    public bool useGravity;

    /// <summary>Moved only by scripts; the physics world still reports its trigger contacts.</summary>
    public bool isKinematic;

    /// <summary>Kept for game code (e.g. impact strength); contacts do not use it.</summary>
    public float mass = 1f;

    /// <summary>Fraction of the velocity lost per second.</summary>
    public float drag;

    /// <summary>Units per second. Setting a non-zero value wakes the body.</summary>
    public Vector3 velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            if (value != Vector3.Zero)
            {
                WakeUp();
            }
        }
    }

    internal Vector3 velocityRaw
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsSleeping() => sleeping;

    /// <summary>Stops the body and puts it to sleep until something wakes it.</summary>
    public void Sleep()
    {
        sleeping = true;
        _velocity = Vector3.Zero;
        lowSpeedTime = 0f;
        poseVersion = transform.version;
    }

    public void WakeUp()
    {
        sleeping = false;
        lowSpeedTime = 0f;
    }

    protected internal override void OnEnable() => World.Physics.AddBody(this);

    protected internal override void OnDisable() => World.Physics.RemoveBody(this);
}

using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Physics;

namespace TesselHelpers;

/// <summary>
/// Tuning aid for a 3D body: keeps it awake and tells whether it is moving. <see cref="CenterOfMass2"/> is the centre
/// of mass the designer wants; the engine's 3D bodies compute theirs from the colliders, so it is kept for display
/// only.
/// The game does not use it.
/// </summary>
public sealed class PhysicsHelper : Component
{
    /// <summary>Wanted centre of mass in the body's local space.</summary>
    public Vector3 CenterOfMass2;

    private Rigidbody? r;

    [field: NonSerialized]
    public bool IsMoving { get; private set; }

    protected override void OnStarted() => r = GetComponent<Rigidbody>();

    protected override void OnFrame()
    {
        if (r is not { } body)
        {
            return;
        }

        body.WakeUp();
        IsMoving = !body.IsSleeping();
    }
}

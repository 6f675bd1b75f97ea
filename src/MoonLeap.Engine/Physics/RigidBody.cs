using System.Numerics;

namespace MoonLeap.Engine;

/// <summary>
/// Marks an object as a body that takes part in contacts. There is no collision response:
/// velocities are kept for the game to read and clear, but nothing moves the object.
/// </summary>
public sealed class RigidBody : Component
{
    public Vector2 velocity { get; set; }

    public float angularVelocity { get; set; }
}

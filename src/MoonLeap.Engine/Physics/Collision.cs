namespace MoonLeap.Engine;

/// <summary>What a collision notification tells: the other side of the contact.</summary>
public sealed class Collision
{
    internal Collision()
    {
    }

    public Collider collider { get; internal set; } = null!;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;
}

namespace MoonLeap.Engine;

/// <summary>
/// What a collision notification tells: the other side of the contact. The engine reuses this object for the
/// next report (a contact allocates nothing), so keep the collider or object it names, not the object itself.
/// </summary>
public sealed class Collision
{
    internal Collision()
    {
    }

    public Collider collider { get; internal set; } = null!;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;
}

using System.Numerics;
using Tinker;

/// <summary>
/// The base of everything the race reuses. While pooled the object is inactive and has no parent;
/// taken out, it is placed and active again.
/// </summary>
public class Poolable : Component
{
    /// <summary>The template this instance was made from; null for an object placed directly in a scene.</summary>
    public ObjectTemplate? PrefabRef;
    public bool isPooled;

    /// <summary>Taken from the pool (or newly made): placed under the parent and activated.</summary>
    public virtual void OnLoaded(ObjectTemplate template, Transform? parent, Vector3 localPosition, Vector3 localScale, Quaternion localRotation)
    {
        PrefabRef = template;
        isPooled = false;
        Transform.SetParent(parent, false);
        Transform.LocalPosition = localPosition;
        Transform.LocalScale = localScale;
        Transform.LocalRotation = localRotation;
        Owner.SetActive(true);
    }

    /// <summary>Put back into the pool: unparented and deactivated.</summary>
    public virtual void OnPooled()
    {
        isPooled = true;
        Transform.SetParent(null);
        Owner.SetActive(false);
    }

    /// <summary>Returns this instance to its pool.</summary>
    public void Pool()
    {
        isPooled = true;
        ObjectPool.PoolItem(this);
    }
}

using System.Numerics;
using Ospreyvale;
using Tinker;

/// <summary>A pooled object whose parts (<see cref="PoolableEvents"/>) are told when it is loaded and pooled.</summary>
public class PoolableWithChildren : Poolable
{
    public PoolableEvents?[] children = [];

    public override void OnLoaded(ObjectTemplate template, Transform? parent, Vector3 localPosition, Vector3 localScale, Quaternion localRotation)
    {
        base.OnLoaded(template, parent, localPosition, localScale, localRotation);
        foreach (var child in children)
        {
            if (!World.Live(child))
            {
                OVLog.LogError("Null child in " + template.Name);
                continue;
            }
            child!.OnLoaded();
        }
    }

    public override void OnPooled()
    {
        base.OnPooled();
        foreach (var child in children)
            if (World.Live(child)) child!.OnPooled();
    }

    /// <summary>Collects every part on this object and below it, active or not; template builders call it.</summary>
    public void GetChildren() => children = [.. Owner.GetComponentsInChildren<PoolableEvents>(true)];
}

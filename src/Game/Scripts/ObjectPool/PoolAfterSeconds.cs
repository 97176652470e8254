using Tinker;

/// <summary>Returns itself to the pool a set time after each time it is enabled.</summary>
public class PoolAfterSeconds : Poolable
{
    public float time;
    public float timeLeft;

    protected override void OnEnable() => timeLeft = time;

    protected override void OnUpdate()
    {
        timeLeft -= Clock.Delta;
        if (timeLeft <= 0f) ObjectPool.PoolItem(this);
    }
}

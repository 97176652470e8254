using System.Numerics;
using Ospreyvale;
using Tinker;

/// <summary>
/// A vehicle that drives along its lane as its segment comes toward the car: its mover is placed from the
/// obstacle's distance, so it closes faster than the road. Its engine loop grows louder as it nears.
/// </summary>
[UpdateOrder(UpdateOrders.MovingObstacle)]
public class MovingObstacle : PoolableEvents, GameEventListener
{
    public const string MOVER_NAME = "Mover";

    /// <summary>The vehicle variants; an empty entry places nothing.</summary>
    public ObjectTemplate?[] poolablePrefabs = [];
    public Transform? mover;
    /// <summary>How far the mover travels per unit of the obstacle's distance from the car.</summary>
    public float speed;
    /// <summary>The mover's local z at distance zero.</summary>
    public float offset;
    public bool clampMaxDist;
    public float maxDist;
    public string movingSoundName = "";
    public string soundBoard = "Sounds";
    public AudioSource? audioSource;
    public float maxVolume;
    public float maxSoundDistance = 30f;
    public ItemRepeater? movingRepeater;
    public Poolable? created;

    public ObjectTemplate?[] Prefabs => poolablePrefabs;

    protected override void OnEnable()
    {
        CreateItem();
        if (string.IsNullOrEmpty(soundBoard)) soundBoard = "Sounds";
        if (!string.IsNullOrEmpty(movingSoundName)) movingRepeater = GetComponentInChildren<ItemRepeater>(true);
        OnUpdate();
        GameEventBroadcaster.RegisterListener(this);
    }

    protected override void OnDisable() => StopSound();

    protected override void OnDestroy() => StopSound();

    void StopSound()
    {
        if (World.Live(audioSource))
        {
            audioSource!.Stop();
            audioSource.Clip = null;
        }
        audioSource = null;
        GameEventBroadcaster.UnregisterListener(this);
    }

    /// <summary>Puts a vehicle drawn from the variants on the mover, returning the one it had.</summary>
    public void CreateItem()
    {
        if (mover == null) return;
        ReturnCreated();
        if (poolablePrefabs.Length == 0) return;
        var template = poolablePrefabs.RandomItem();
        if (template == null) return;
        created = ObjectPool.LoadPrefab(template, mover);
        if (created != null) created.Transform.LocalPosition = Vector3.Zero;
    }

    void ReturnCreated()
    {
        // A vehicle that has since been taken elsewhere is no longer ours to return.
        if (World.Live(created) && !created!.isPooled && created.Transform.Parent == mover) created.Pool();
        created = null;
    }

    public override void OnPooled() => ReturnCreated();

    protected override void OnUpdate()
    {
        if (mover == null) return;
        float d = Transform.Position.Z * speed;
        if (clampMaxDist) d = Math.Clamp(d, -maxDist, maxDist);
        var p = mover.LocalPosition;
        mover.LocalPosition = new Vector3(p.X, p.Y, offset + d);
        UpdateVolume();
    }

    /// <summary>The engine loop: silent beyond <see cref="maxSoundDistance"/>, full at the car, silent unless driving on the road.</summary>
    public void UpdateVolume()
    {
        if (string.IsNullOrEmpty(movingSoundName) || mover == null) return;
        float v = TargetVolume();
        if (World.Live(audioSource) && audioSource!.IsPlaying)
        {
            audioSource.Volume = v * maxVolume;
            return;
        }
        if (v <= 0f) return;
        var source = OVAudioManager.Play(movingSoundName, soundBoard, true, v, -1f);
        if (source == null) return;
        if (source.Clip != null) source.Time = Rng.Range(0f, source.Clip.Length);
        audioSource = source;
        maxVolume = source.Volume / v;
    }

    float TargetVolume()
    {
        var game = GameManager.HasInstance ? GameManager.Instance : null;
        if (game == null || game.gameState != GameManager.GameStates.Driving) return 0f;
        if (CarController.HasInstance && CarController.Instance!.IsFlying) return 0f;
        float distance = MathF.Abs(mover!.Position.Z);
        if (World.Live(movingRepeater))
        {
            var zs = movingRepeater!.GetZPositions();
            for (int i = 0; i < zs.Length; i++) distance = MathF.Min(distance, MathF.Abs(zs[i]));
        }
        return Math.Clamp(1f - distance / maxSoundDistance, 0f, 1f);
    }

    public void OnEventTriggered(GameEventBroadcaster.GameEvents trigger)
    {
        if (trigger is GameEventBroadcaster.GameEvents.PauseGame or GameEventBroadcaster.GameEvents.ResumeGame) UpdateVolume();
    }

    /// <summary>Finds the mover: the last direct child named "Mover".</summary>
    public void AttachMover()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.Owner.Name == MOVER_NAME) mover = child;
        }
    }
}

using System.Numerics;
using Game.Tests.Support;
using LaneRacer.Templates;
using LaneRacer.Testing;
using Ospreyvale;
using Tinker;
using Events = GameEventBroadcaster.GameEvents;

namespace Game.Tests.Vehicles;

/// <summary>Carries a fixture toward the car as the track does with its segments.</summary>
sealed class Conveyor : Component
{
    protected override void OnUpdate()
    {
        float v = SegmentManager.Instance?.CurrentSpeed ?? 0f;
        if (GameManager.Instance is { IsGameRunning: true }) Transform.Position -= new Vector3(0f, 0f, v * Clock.Delta);
    }
}

/// <summary>Hears the race's events.</summary>
sealed class HeardEvents : GameEventListener
{
    public readonly List<(Events Event, float CarY)> Heard = new();
    public HeardEvents() => GameEventBroadcaster.RegisterListener(this);
    public void OnEventTriggered(Events trigger) => Heard.Add((trigger, CarController.Instance?.Transform.Position.Y ?? float.NaN));
}

/// <summary>
/// The "Main" scene booted headless with a run under way, the first-run tutorial done and the level
/// layer pushed far ahead, so nothing but the fixtures a test places comes at the car.
/// </summary>
sealed class CarRun : MainSceneRun
{
    public readonly List<(string Mission, int Amount)> Challenges = new();

    /// <summary>By default waits until swipes count: the pet jumps into the car four seconds after the character is confirmed.</summary>
    public CarRun(bool waitForPet = true) : base(new MainSceneOptions { ClearLevel = true, WaitForPet = waitForPet })
    {
    }

    protected override void BeforeRun() =>
        CarControllerCollider.challengeProgress += (mission, amount) => Challenges.Add((mission, amount));

    public Vector3 Position => Car.Transform.Position;
    public Animator VehicleAnimator => Car.currentVehicle!.Animator!;

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Presses a key for one frame and runs that frame.</summary>
    public void Press(Key key)
    {
        Keys.Press(key);
        Frames(1);
    }

    /// <summary>Runs frames until the condition holds; fails the test after the limit.</summary>
    public void Until(Func<bool> condition, float maxSeconds, string what)
    {
        Assert.True(Host.RunUntil(condition, (int)MathF.Ceiling(maxSeconds * 60f)), what);
    }

    /// <summary>A track item from its template, placed in the world and carried toward the car.</summary>
    public Poolable Place(string template, float x, float z)
    {
        var item = ObjectPool.LoadPrefab(TemplateRegistry.Find(template)!, new Vector3(x, 0f, z))!;
        item.Owner.AddComponent<Conveyor>();
        return item;
    }

    /// <summary>A plain box on a layer, with a tag, carried toward the car unless told to stand.</summary>
    public SceneObject Box(string name, int layer, Vector3 centre, Vector3 size, string tag = "Untagged", bool moving = true)
    {
        var o = new SceneObject(name) { Layer = layer, Tag = tag };
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        if (moving) o.AddComponent<Conveyor>();
        return o;
    }

    /// <summary>An authored layout laid with its start at z and carried toward the car.</summary>
    public Segment Lay(string layout, float z)
    {
        var segment = Resources.Load<LevelSegment>(layout)!.SpawnSegment(z, 0f);
        segment.SegmentParent!.Owner.AddComponent<Conveyor>();
        return segment;
    }

    /// <summary>The one item of that template in a laid segment.</summary>
    public static Poolable Item(Segment segment, string template) =>
        Assert.Single(segment.items, i => i.PrefabRef == TemplateRegistry.Find(template));

    public VehicleProfile Profile(string path) => Resources.Load<VehicleProfile>(path)!;

    /// <summary>Every vehicle under the car's model root that is out of the pool.</summary>
    public List<Vehicle> VehiclesOnTheCar()
    {
        var found = new List<Vehicle>();
        foreach (var v in Car.animator!.GetComponentsInChildren<Vehicle>(true))
            if (!v.isPooled && v.Owner.ActiveSelf) found.Add(v);
        return found;
    }

}

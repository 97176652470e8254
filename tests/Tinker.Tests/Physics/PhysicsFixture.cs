using System.Numerics;
using Tinker.Testing;

// Not "Tinker.Tests.Physics": that namespace would hide the Physics class from every test under Tinker.Tests.
namespace Tinker.Tests.PhysicsTests;

/// <summary>A fresh engine and headless host for each physics test, with helpers to build colliders.</summary>
public abstract class PhysicsFixture
{
    protected readonly HeadlessHost Host;
    protected readonly List<(LogKind Kind, string Message)> LogEntries = new();

    protected PhysicsFixture()
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        Log.MessageReceived += (message, _, kind) => LogEntries.Add((kind, message));
        Host = new HeadlessHost();
    }

    protected static SceneObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Layer = layer;
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    protected static SceneObject Ball(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return o;
    }

    /// <summary>A unit box with a kinematic body and a contact journal.</summary>
    protected static (SceneObject Car, Body Body, ContactJournal Journal) KinematicCar(Vector3 position, Vector3? size = null)
    {
        var car = Box("car", position, size ?? Vector3.One);
        var body = car.AddComponent<Body>();
        body.IsKinematic = true;
        return (car, body, car.AddComponent<ContactJournal>());
    }

    /// <summary>Runs one frame of exactly one fixed step.</summary>
    protected void Step(int count = 1) => Host.RunFrames(count, Clock.FixedDelta);
}

/// <summary>Writes every trigger and collision callback it receives, and keeps the collisions' contacts.</summary>
public sealed class ContactJournal : Component
{
    public readonly List<string> Lines = new();
    public readonly List<ContactPoint> EnterContacts = new();
    public readonly List<ContactPoint> StayContacts = new();

    /// <summary>Lines written since the last call.</summary>
    public List<string> Take()
    {
        var copy = new List<string>(Lines);
        Lines.Clear();
        return copy;
    }

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("trigger enter " + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Lines.Add("trigger stay " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("trigger exit " + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Lines.Add("collision enter " + collision.Collider.Name);
        for (int i = 0; i < collision.ContactCount; i++) EnterContacts.Add(collision.GetContact(i));
    }

    protected internal override void OnCollisionStay(Collision collision)
    {
        Lines.Add("collision stay " + collision.Collider.Name);
        StayContacts.Clear();
        for (int i = 0; i < collision.ContactCount; i++) StayContacts.Add(collision.GetContact(i));
    }

    protected internal override void OnCollisionExit(Collision collision) => Lines.Add("collision exit " + collision.Collider.Name);
}

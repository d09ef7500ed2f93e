using System.Numerics;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Physics;

/// <summary>A headless game with helpers to lay out physics objects; stepped at the fixed 0.02 s.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly GameHarness harness = new();

    public PhysicsScene() => harness.LoadScene("physics", static () => { });

    /// <summary>A scene whose physics world runs over <paramref name="made"/>, a Jitter2 world made beforehand.</summary>
    public PhysicsScene(Jitter2.World made)
    {
        harness.runtime.GetService(r => new PhysicsWorld(r, made));
        harness.LoadScene("physics", static () => { });
    }

    public PhysicsWorld world => PhysicsWorld.For(harness.runtime);

    /// <summary>Runs whole physics steps (0.02 s each) through the frame loop.</summary>
    public void Steps(int steps)
    {
        var target = world.stepCount + steps;
        while (world.stepCount < target)
            harness.Step();
    }

    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / 0.02f));

    /// <summary>A static floor whose top is at y = <paramref name="top"/>.</summary>
    public GameObject Ground(float top = 0f, float size = 40f)
    {
        var go = new GameObject("Ground");
        go.transform.position = new Vector3(0f, top - 0.5f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return go;
    }

    public GameObject Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        go.AddComponent<Rigidbody>().mass = mass;
        return go;
    }

    public GameObject StaticBox(Vector3 position, Vector3 size, string name = "Wall")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public GameObject Sphere(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        go.AddComponent<Rigidbody>().mass = mass;
        return go;
    }

    public void Dispose() => harness.Dispose();
}

/// <summary>Records the collision and trigger callbacks an object receives, in order.</summary>
internal sealed class PhysicsRecorder : Behaviour
{
    public readonly List<string> log = [];
    /// <summary>What each enter said; the engine refills one <see cref="Collision"/>, so the recorder keeps copies.</summary>
    public readonly List<Collision> enters = [];
    public int stays;
    public int triggerStays;

    protected override void OnCollisionEnter(Collision collision)
    {
        log.Add("enter " + collision.gameObject!.name);
        enters.Add(new Collision
        {
            collider = collision.collider,
            rigidbody = collision.rigidbody,
            relativeVelocity = collision.relativeVelocity,
            contactCount = collision.contactCount,
            contactBuffer = collision.contacts,
        });
    }

    protected override void OnCollisionStay(Collision collision) => stays++;

    protected override void OnCollisionExit(Collision collision) => log.Add("exit " + collision.gameObject!.name);

    protected override void OnTriggerEnter(Collider other) => log.Add("tenter " + other.gameObject.name);

    protected override void OnTriggerStay(Collider other) => triggerStays++;

    protected override void OnTriggerExit(Collider other) => log.Add("texit " + other.gameObject.name);
}

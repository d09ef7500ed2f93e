using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using NozzleRush.Engine;

// Steps a busy physics scene headless and prints a hash of every body's final pose, so two runs in two
// processes can be compared bit for bit. Usage: NozzleRush.PhysicsProbe [frames]
// PROBE_WINDOWED=1 steps as the window host does (regular solver, worker threads): its hash differs run to run.
var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
using var runtime = new Runtime(new RuntimeOptions { logToConsole = false, headless = Environment.GetEnvironmentVariable("PROBE_WINDOWED") is null });
using (runtime.Enter())
{
    runtime.RegisterScene("probe", Build);
    runtime.LoadSceneNow("probe");
}
for (var i = 0; i < frames; i++)
    runtime.Frame(HeadlessHost.FrameTime);

using var sha = SHA256.Create();
var bytes = new List<byte>();
using (runtime.Enter())
{
    foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>())
    {
        Add(bytes, rb.transform.position);
        var q = rb.transform.rotation;
        Add(bytes, new Vector3(q.X, q.Y, q.Z));
        bytes.AddRange(BitConverter.GetBytes(q.W));
    }
}
Console.WriteLine(Convert.ToHexString(SHA256.HashData(bytes.ToArray())));
return 0;

static void Add(List<byte> into, Vector3 v)
{
    into.AddRange(BitConverter.GetBytes(v.X));
    into.AddRange(BitConverter.GetBytes(v.Y));
    into.AddRange(BitConverter.GetBytes(v.Z));
}

static void Build()
{
    var ground = new GameObject("Ground");
    ground.transform.position = new Vector3(0f, -0.5f, 0f);
    ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
    // A staggered wall, then a heavy ball thrown into it and a shower of props.
    for (var row = 0; row < 6; row++)
    {
        for (var col = 0; col < 8; col++)
        {
            var brick = new GameObject("Brick");
            brick.transform.position = new Vector3(col * 0.5f + (row % 2) * 0.25f - 2f, 0.125f + row * 0.25f, 4f);
            brick.AddComponent<BoxCollider>().size = new Vector3(0.49f, 0.25f, 0.25f);
            brick.AddComponent<Rigidbody>().mass = 0.5f;
        }
    }
    var ball = new GameObject("Ball");
    ball.transform.position = new Vector3(0f, 0.6f, 0f);
    ball.AddComponent<SphereCollider>().radius = 0.4f;
    var rb = ball.AddComponent<Rigidbody>();
    rb.mass = 5f;
    rb.velocity = new Vector3(0.3f, 1f, 9f);
    for (var i = 0; i < 12; i++)
    {
        var prop = new GameObject("Prop");
        prop.transform.position = new Vector3(-1.5f + (i % 4) * 1f, 3f + i * 0.4f, 2f + (i / 4) * 0.7f);
        prop.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.3f, 0f);
        if (i % 2 == 0)
            prop.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.3f, 0.5f);
        else
            prop.AddComponent<CapsuleCollider>().height = 0.8f;
        prop.AddComponent<Rigidbody>();
    }
}

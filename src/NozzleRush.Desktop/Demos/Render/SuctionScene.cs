using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>
/// Two equal spheres one above the other, seen from the front; the upper one wears a suck material whose point lies
/// <see cref="PullDistance"/> above it, so its surface stretches up toward that point.
/// </summary>
internal sealed class SuctionScene : IDemoScene
{
    public static readonly Vector3 Plain = new(0f, -1.8f, 8f);
    public static readonly Vector3 Sucked = new(0f, 0.6f, 8f);
    public const float PullDistance = 1.6f;

    public string Name => "render-suction";

    public void Build()
    {
        RenderSettings.skyColor = new Color(0f, 0f, 0f);
        RenderSettings.ambientSkyColor = new Color(0.8f, 0.8f, 0.8f);
        RenderSettings.ambientGroundColor = new Color(0.8f, 0.8f, 0.8f);
        RenderSettings.shadowStrength = 0f;
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>().fieldOfView = 40f;
        foreach (var (name, position) in new[] { ("Plain", Plain), ("Sucked", Sucked) })
        {
            var go = Primitives.CreatePrimitive(PrimitiveType.Sphere, name);
            go.transform.position = position;
            go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material { name = name, color = Color.white };
        }
        var sucked = GameObject.Find("Sucked")!.GetComponent<MeshRenderer>()!.material!;
        sucked.SetVector(Materials.SuckCenter, new Vector4(Sucked + new Vector3(0f, PullDistance, 0f), 0f));
        sucked.SetFloat(Materials.SuckStrength, 1f);
        sucked.SetFloat(Materials.SuckRange, 2f);
    }
}

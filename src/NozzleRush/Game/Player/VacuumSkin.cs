using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>A vacuum skin: its id (also its unlock key in the store), its model and its pictures.</summary>
public sealed class VacuumSkin : Asset
{
    public string id = "skin001";
    public Material? HoseMaterial;
    public GameObject? model;
    public Sprite? icon;
    public Sprite? blackIcon;
    public bool locked = true;
}

using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>A directional light shining along its object's forward axis.</summary>
public sealed class Light : Behaviour
{
    public float Intensity { get; set; } = 1;
    public Vector3 Colour { get; set; } = Vector3.One;
}

/// <summary>Lighting shared by a device's scene.</summary>
public sealed class SceneLighting
{
    public float AmbientIntensity { get; set; } = 1;
}

using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>What the renderer needs to draw an object; headless nothing reads it.</summary>
public sealed class Renderable : Behaviour
{
    /// <summary>The kind of mesh the renderer draws.</summary>
    public MeshKind Mesh { get; set; } = MeshKind.Box;

    /// <summary>Size of the mesh in the object's local space, before the transform's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public string? Texture { get; set; }

    /// <summary>Face rectangle in the texture: x, y, width, height in 0…1 from the top left.</summary>
    public Vector4 FaceRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Colour multiplied into the material, red, green, blue, alpha in 0…1.</summary>
    public Vector4 Tint { get; set; } = Vector4.One;

    /// <summary>Whether the object casts a shadow on what lies below it.</summary>
    public bool CastsShadow { get; set; }
}

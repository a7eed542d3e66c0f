using System.Numerics;
using MahjongTable.Engine;
using EngineCamera = MahjongTable.Engine.Camera;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// Where a scene's picture differs from the frame before. It records everything the picture is drawn
/// from: the camera, the lights and the tile backs, which change all of it, and what each object and text
/// on a layer the camera shows looks like and where it lies, which changes the part of the picture it
/// covers, before and after. The numbers are compared by their bits, so a value that is not a number
/// still counts as unchanged.
/// </summary>
sealed class SceneChanges
{
    /// <summary>The whole picture, in shares of it from its top left.</summary>
    public static readonly (Vector2 Min, Vector2 Max) Whole = (Vector2.Zero, Vector2.One);

    /// <summary>Kept clear around what moved: its edges are smoothed, and the area is rounded to pixels after.</summary>
    const float MARGIN_PIXELS = 3;

    /// <summary>How far beyond its size a text's glyphs may reach, in ems: accents, descenders, a wide last glyph.</summary>
    const float TEXT_REACH_EMS = 1;

    readonly record struct Entry(int Start, int Length, string? Name, (Vector2 Min, Vector2 Max)? Area);

    Frame _now = new();
    Frame _before = new();
    bool _hasBefore;

    sealed class Frame
    {
        public readonly List<int> Values = new();
        public readonly Dictionary<Behaviour, Entry> Entries = new();
        public int SceneLength;
    }

    /// <summary>
    /// Records this frame's scene; the area of the picture that differs from the frame before in shares
    /// of the picture from its top left (<see cref="Whole"/> for all of it), none when nothing does.
    /// </summary>
    public (Vector2 Min, Vector2 Max)? Record(Device device, EngineCamera camera, Vector4 tileBack)
    {
        (_now, _before) = (_before, _now);
        _now.Values.Clear();
        _now.Entries.Clear();
        var values = _now.Values;

        Add(values, camera.ViewMatrix);
        Add(values, camera.ProjectionMatrix);
        values.Add(camera.CullingMask);
        values.Add(device.Screen.Width);
        values.Add(device.Screen.Height);
        foreach (var light in device.Objects.BehavioursOfType<Light>())
            if (light.IsRunning)
            {
                Add(values, light.Transform.Forward);
                Add(values, light.Colour * light.Intensity);
            }
        Add(values, device.Single<SceneLighting>().AmbientIntensity);
        Add(values, tileBack);
        _now.SceneLength = values.Count;
        var whole = !_hasBefore || !Same(_now.Values, 0, _now.SceneLength, _before.Values, 0, _before.SceneLength);
        _hasBefore = true;

        (Vector2 Min, Vector2 Max)? changed = null;
        foreach (var renderable in device.Objects.BehavioursOfType<Renderable>())
        {
            if (!renderable.IsRunning || !camera.Draws(renderable.GameObject.Layer)) continue;
            var start = values.Count;
            values.Add((int)renderable.Mesh);
            Add(values, renderable.Size);
            Add(values, renderable.Transform.LocalToWorld);
            Add(values, renderable.Tint);
            Add(values, renderable.FaceRect);
            var change = Note(renderable, start, renderable.Texture, whole, camera);
            // The table's cabinet reaches below its size, and it lies under everything: a change to it is a change to all.
            if (change != null && renderable.Mesh == MeshKind.Table) whole = true;
            changed = Union(changed, change);
        }
        foreach (var text in device.Objects.BehavioursOfType<TableText>())
        {
            if (!text.IsRunning || text.Text.Length == 0 || !camera.Draws(text.GameObject.Layer)) continue;
            var start = values.Count;
            Add(values, text.Transform.LocalToWorld);
            Add(values, text.Colour);
            Add(values, text.EmSize);
            changed = Union(changed, Note(text, start, text.Text, whole, camera));
        }
        // What was drawn before and is gone now uncovers what it hid.
        foreach (var (behaviour, entry) in _before.Entries)
            if (!_now.Entries.ContainsKey(behaviour))
            {
                if (entry.Area == null) whole = true;
                changed = Union(changed, entry.Area);
            }
        if (whole) return Whole;
        return changed;
    }

    /// <summary>
    /// Whether the object, as last recorded, may show inside the area of the picture: where its place on
    /// the picture is not known, or the area is all of it, it may.
    /// </summary>
    public bool MayShowIn(Behaviour behaviour, (Vector2 Min, Vector2 Max) area) =>
        area == Whole || !_now.Entries.TryGetValue(behaviour, out var entry) || entry.Area is not { } own ||
        (own.Min.X < area.Max.X && area.Min.X < own.Max.X && own.Min.Y < area.Max.Y && area.Min.Y < own.Max.Y);

    /// <summary>
    /// Notes an object whose values were just added from <paramref name="start"/>: the area of the picture
    /// it changed, where it lay before and where it lies now, or none when it is as it was. Its area is
    /// worked out again only when it or the camera changed.
    /// </summary>
    (Vector2 Min, Vector2 Max)? Note(Behaviour behaviour, int start, string? name, bool whole, EngineCamera camera)
    {
        var length = _now.Values.Count - start;
        var had = _before.Entries.TryGetValue(behaviour, out var before);
        var same = had && before.Name == name && Same(_now.Values, start, length, _before.Values, before.Start, before.Length);
        var area = same && !whole ? before.Area : behaviour is TableText text ? TextArea(camera, text) : BoxArea(camera, (Renderable)behaviour);
        _now.Entries[behaviour] = new Entry(start, length, name, area);
        if (same) return null;
        // Partly behind the camera, or so before: where it reaches on the picture is not known.
        if (area == null || (had && before.Area == null)) return Whole;
        return Union(area, had ? before.Area : null);
    }

    /// <summary>Where the object's box lies on the picture, in shares from its top left; none when part of it is behind the camera.</summary>
    static (Vector2 Min, Vector2 Max)? BoxArea(EngineCamera camera, Renderable renderable)
    {
        var half = renderable.Size / 2;
        var toWorld = renderable.Transform.LocalToWorld;
        (Vector2 Min, Vector2 Max)? area = null;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
            if (ScreenShare(camera, Vector3.Transform(local, toWorld)) is not { } point) return null;
            area = Union(area, (point, point));
        }
        return Widen(camera, area!.Value);
    }

    /// <summary>Where the text's glyphs lie on the picture, in shares from its top left; none when part of it is behind the camera.</summary>
    static (Vector2 Min, Vector2 Max)? TextArea(EngineCamera camera, TableText text)
    {
        var glyphs = text.Layout.Glyphs;
        if (glyphs.Count == 0) return null;
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var glyph in glyphs)
        {
            var reach = (TEXT_REACH_EMS + glyph.Advance) * MathF.Max(glyph.Size, 1);
            min = Vector2.Min(min, glyph.Origin - new Vector2(reach));
            max = Vector2.Max(max, glyph.Origin + new Vector2(reach));
        }
        (Vector2 Min, Vector2 Max)? area = null;
        foreach (var corner in new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) })
        {
            if (ScreenShare(camera, text.ToWorld(corner)) is not { } point) return null;
            area = Union(area, (point, point));
        }
        return Widen(camera, area!.Value);
    }

    static Vector2? ScreenShare(EngineCamera camera, Vector3 world)
    {
        var screen = camera.Device.Screen;
        var point = camera.WorldToScreenPoint(world);
        if (!(point.Z > camera.NearClipPlane) || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || screen.Width <= 0 || screen.Height <= 0)
            return null;
        return new Vector2(point.X / screen.Width, 1 - point.Y / screen.Height);
    }

    static (Vector2 Min, Vector2 Max) Widen(EngineCamera camera, (Vector2 Min, Vector2 Max) area)
    {
        var screen = camera.Device.Screen;
        var margin = new Vector2(MARGIN_PIXELS / screen.Width, MARGIN_PIXELS / screen.Height);
        return (area.Min - margin, area.Max + margin);
    }

    static (Vector2 Min, Vector2 Max)? Union((Vector2 Min, Vector2 Max)? a, (Vector2 Min, Vector2 Max)? b) =>
        a is not { } x ? b : b is not { } y ? x : (Vector2.Min(x.Min, y.Min), Vector2.Max(x.Max, y.Max));

    static bool Same(List<int> a, int aStart, int aLength, List<int> b, int bStart, int bLength)
    {
        if (aLength != bLength) return false;
        for (var i = 0; i < aLength; i++)
            if (a[aStart + i] != b[bStart + i]) return false;
        return true;
    }

    static void Add(List<int> values, float value) => values.Add(BitConverter.SingleToInt32Bits(value));

    static void Add(List<int> values, Vector3 value)
    {
        Add(values, value.X);
        Add(values, value.Y);
        Add(values, value.Z);
    }

    static void Add(List<int> values, Vector4 value)
    {
        Add(values, value.X);
        Add(values, value.Y);
        Add(values, value.Z);
        Add(values, value.W);
    }

    static void Add(List<int> values, Matrix4x4 value)
    {
        for (var row = 0; row < 4; row++)
            for (var column = 0; column < 4; column++)
                Add(values, value[row, column]);
    }
}

/*
 * Checks which part of the picture SceneChanges reports as changed between one recorded frame and
 * the next. MakeTable builds a small scene, a test records it at least once to set the state to
 * compare with, changes something and records again. The answer is null for no change,
 * SceneChanges.Whole for everything, or a rectangle in shares of the picture measured from its top
 * left. Scene objects are built and changed inside Device.Enter, and Record enters the device
 * itself.
 */
using System.Numerics;
using MahjongTable.Desktop.Rendering;
using MahjongTable.Engine;
using Camera = MahjongTable.Engine.Camera;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// The kept picture of the scene is drawn again only where the scene changed, so a change that is not
/// found, or found in the wrong place, leaves a stale picture on the screen.
/// </summary>
public class SceneChangesTests
{
    static readonly Vector4 TileBack = new(0.09f, 0.19f, 0.47f, 1);
    static readonly Vector3 TileSize = new(0.036f, 0.024f, 0.048f);
    /// <summary>
    /// The two tiles lie far enough apart that a change to one must leave the other outside the
    /// changed area.
    /// </summary>
    static readonly Vector3 Left = new(-0.2f, 0.012f, 0);
    static readonly Vector3 Right = new(0.2f, 0.012f, 0.1f);
    static readonly Vector3 PlatePlace = new(0, 0.011f, -0.37f);

    /// <summary>The layer the table's own camera leaves out.</summary>
    const int HIDDEN_LAYER = 10;

    /// <summary>
    /// Holds one scene with the SceneChanges that remembers its last recorded frame. Each test
    /// makes its own, so no remembered frame passes from one test to another.
    /// </summary>
    public sealed class Table
    {
        public required Device Device { get; init; }
        public required Camera Camera { get; init; }
        public required Renderable Tile { get; init; }
        public required Renderable Other { get; init; }
        public required TableText Plate { get; init; }
        public required Light Lamp { get; init; }
        public required Renderable Felt { get; init; }
        internal SceneChanges Changes { get; } = new();

        /// <summary>
        /// Every call also replaces the remembered frame, so calling it twice after one change
        /// reports the change only the first time. Without an argument the tile back stays the
        /// same, which keeps it from counting as a change.
        /// </summary>
        public (Vector2 Min, Vector2 Max)? Record(Vector4? tileBack = null)
        {
            using var scope = Device.Enter();
            return Changes.Record(Device, Camera, tileBack ?? TileBack);
        }

        /// <summary>Where a point of the world lies on the picture, in shares from its top left.</summary>
        public Vector2 OnPicture(Vector3 world)
        {
            // Screen points count pixels upwards from the bottom, while the changed area counts
            // downwards from the top, so Y is turned over. At a height of 800, a point at Y = 200
            // lies at 1 - 0.25 = 0.75.
            var point = Camera.WorldToScreenPoint(world);
            return new Vector2(point.X / Device.Screen.Width, 1 - point.Y / Device.Screen.Height);
        }
    }

    static Table MakeTable()
    {
        var device = new Device(new DeviceOptions { Screen = new Screen { Width = 1280, Height = 800 } });
        using var scope = device.Enter();
        var camera = new GameObject("camera").AddBehaviour<Camera>();
        camera.Transform.Position = new Vector3(0, 1, -1.06f);
        camera.Transform.EulerAngles = new Vector3(45, 0, 0);
        // All bits are set except bit 10, so the camera shows every layer but the hidden one.
        // Moving a tile there makes it vanish while it stays active.
        camera.CullingMask = ~(1 << HIDDEN_LAYER);
        var lamp = new GameObject("lamp").AddBehaviour<Light>();
        lamp.Transform.EulerAngles = new Vector3(60, 20, 0);
        var felt = new GameObject("table").AddBehaviour<Renderable>();
        felt.Mesh = MeshKind.Table;
        felt.Size = new Vector3(0.8f, 0.02f, 0.8f);
        // Called from the initializer at the end of MakeTable, where the device scope is still
        // open.
        Renderable MakeTile(string name, Vector3 position)
        {
            var tile = new GameObject(name).AddBehaviour<Renderable>();
            tile.Mesh = MeshKind.Tile;
            tile.Size = TileSize;
            tile.Texture = "tile-atlas";
            tile.Transform.Position = position;
            return tile;
        }
        var plate = new GameObject("plate").AddBehaviour<TableText>();
        plate.Text = "Master 100";
        plate.Transform.Position = PlatePlace;
        plate.Transform.EulerAngles = new Vector3(90, 0, 0);
        return new Table
        {
            Device = device, Camera = camera, Tile = MakeTile("tile", Left), Other = MakeTile("other", Right),
            Plate = plate, Lamp = lamp, Felt = felt,
        };
    }

    /// <summary>
    /// The edges count as inside, so a point exactly on the border of the area is contained.
    /// </summary>
    static bool Contains((Vector2 Min, Vector2 Max) area, Vector2 point) =>
        point.X >= area.Min.X && point.Y >= area.Min.Y && point.X <= area.Max.X && point.Y <= area.Max.Y;

    [Fact]
    public void The_first_frame_is_all_new_and_a_frame_like_the_last_changes_nothing()
    {
        var table = MakeTable();
        // With nothing recorded before, the whole picture is new. The repeated null shows that an
        // unchanged frame does not bring an old change back.
        Assert.Equal(SceneChanges.Whole, table.Record());
        Assert.Null(table.Record());
        Assert.Null(table.Record());
    }

    /// <summary>
    /// Each row holds a label for the failure message and a change to make to a fresh table. The
    /// felt counts among the whole changes although it is one object, unlike the tiles and plates
    /// further down.
    /// </summary>
    public static TheoryData<string, Action<Table>> WholeChanges => new()
    {
        { "the camera turns", t => t.Camera.Transform.EulerAngles = new Vector3(44, 0, 0) },
        { "the camera zooms", t => t.Camera.FieldOfView = 50 },
        { "the window is resized", t => t.Device.Screen.Width = 1920 },
        { "the lamp dims", t => t.Lamp.Intensity = 0.5f },
        { "the lamp goes out", t => t.Lamp.Enabled = false },
        { "the room darkens", t => t.Device.Single<SceneLighting>().AmbientIntensity = 0.5f },
        { "the table changes colour", t => t.Felt.Tint = new Vector4(0.9f, 0.9f, 0.9f, 1) },
    };

    [Theory]
    [MemberData(nameof(WholeChanges))]
    public void A_change_to_what_lights_or_frames_everything_changes_the_whole_picture(string what, Action<Table> change)
    {
        var table = MakeTable();
        table.Record();
        table.Record();
        // The scope is closed before Record opens its own. The second Record must then return
        // null, which shows that the changed state was remembered and the picture is not redrawn
        // on every later frame.
        using (table.Device.Enter()) change(table);
        Assert.True(table.Record() == SceneChanges.Whole, what);
        Assert.True(table.Record() == null, $"{what}, and then nothing more");
    }

    [Fact]
    public void Another_tile_back_changes_the_whole_picture()
    {
        var table = MakeTable();
        table.Record();
        // The tile back is an argument to Record and not part of any object, so it has to be
        // compared separately from the objects.
        Assert.Equal(SceneChanges.Whole, table.Record(new Vector4(0.86f, 0.44f, 0.09f, 1)));
    }

    /// <summary>
    /// The last column lists the places that the changed area must contain. A moving tile needs
    /// both its old and its new place, since the old one would otherwise keep a stale image of it.
    /// A tile that disappears still needs the place it left.
    /// </summary>
    public static TheoryData<string, Action<Table>, Vector3[]> ObjectChanges => new()
    {
        { "a tile moves across the table", t => t.Tile.Transform.Position = Right + new Vector3(0, 0, -0.2f), [Left, Right + new Vector3(0, 0, -0.2f)] },
        { "a tile turns over", t => t.Tile.Transform.EulerAngles = new Vector3(0, 0, 180), [Left] },
        { "a tile is lit up", t => t.Tile.Tint = new Vector4(1, 1, 0.6f, 1), [Left] },
        { "a tile shows another face", t => t.Tile.FaceRect = new Vector4(0.5f, 0, 0.1f, 0.1f), [Left] },
        { "a tile takes another texture", t => t.Tile.Texture = "other-atlas", [Left] },
        { "a tile is taken away", t => t.Tile.GameObject.SetActive(false), [Left] },
        { "a tile goes to a layer the camera does not show", t => t.Tile.GameObject.Layer = HIDDEN_LAYER, [Left] },
        { "a plate's score changes", t => t.Plate.Text = "Master 1200", [PlatePlace] },
        { "a plate's colour changes", t => t.Plate.Colour = new Vector4(1, 0, 0, 1), [PlatePlace] },
    };

    [Theory]
    [MemberData(nameof(ObjectChanges))]
    public void A_change_to_one_thing_changes_the_picture_where_it_was_and_is_and_nowhere_far(string what, Action<Table> change, Vector3[] places)
    {
        var table = MakeTable();
        table.Record();
        table.Record();
        using (table.Device.Enter()) change(table);
        var changed = table.Record();
        // The area must be neither null nor the whole picture. Without the second condition, an
        // answer of Whole would pass the checks of the places without locating anything.
        Assert.True(changed is { } a && a != SceneChanges.Whole, $"{what}: {changed}");
        foreach (var place in places)
            Assert.True(Contains(changed!.Value, table.OnPicture(place)), $"{what}: {place} is outside {changed}");
        // The point lies 5 % in from the top left corner, away from all the changed objects, so an
        // area grown far too large is caught.
        Assert.False(Contains(changed!.Value, new Vector2(0.05f, 0.05f)), $"{what}: the far corner is in {changed}");
        Assert.True(table.Record() == null, $"{what}, and then nothing more");
    }

    [Fact]
    public void A_new_tile_changes_the_picture_where_it_appears()
    {
        var table = MakeTable();
        table.Record();
        // The place is clear of both existing tiles. The new tile has no earlier frame to compare
        // with, so its appearance alone must mark the area.
        var place = new Vector3(0.05f, 0.012f, 0.25f);
        using (table.Device.Enter())
        {
            var tile = new GameObject("new").AddBehaviour<Renderable>();
            tile.Mesh = MeshKind.Tile;
            tile.Size = TileSize;
            tile.Transform.Position = place;
        }
        var changed = table.Record();
        Assert.True(changed is { } area && area != SceneChanges.Whole && Contains(area, table.OnPicture(place)), $"{changed}");
    }

    [Fact]
    public void Only_what_may_show_in_the_changed_area_is_drawn_again()
    {
        var table = MakeTable();
        table.Record();
        // Only the tint changes, so the area surrounds the tile at Left. The tile at Right must be
        // left out for that area, yet be included when the whole picture is drawn again.
        using (table.Device.Enter()) table.Tile.Tint = new Vector4(1, 1, 0.6f, 1);
        var changed = table.Record()!.Value;
        Assert.True(table.Changes.MayShowIn(table.Tile, changed));
        Assert.False(table.Changes.MayShowIn(table.Other, changed));
        Assert.True(table.Changes.MayShowIn(table.Other, SceneChanges.Whole));
    }

    [Fact]
    public void A_tile_partly_behind_the_camera_changes_the_whole_picture()
    {
        var table = MakeTable();
        table.Record();
        // Placed at the camera's own position, the tile reaches both in front of and behind it,
        // where projecting its corners gives no usable rectangle, so the answer falls back to the
        // whole picture.
        using (table.Device.Enter()) table.Tile.Transform.Position = table.Camera.Transform.Position;
        Assert.Equal(SceneChanges.Whole, table.Record());
        // Moving back also changes everything, although the new place has a proper rectangle,
        // because the place the tile left counts as well.
        using (table.Device.Enter()) table.Tile.Transform.Position = Left;
        Assert.Equal(SceneChanges.Whole, table.Record());
    }
}

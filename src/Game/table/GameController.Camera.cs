/*
 * Gives each of the four sides its own camera and light, indexed 0 to 3 and each turned by a
 * quarter from the one before. setupCamera sets a first pose and enables only the local side's
 * camera, stored in Globals.myCamera. adjustCameraToViewport needs that camera for its aspect
 * ratio, does nothing until it is set, and then replaces the pose of all four. setLights chooses
 * its light by the same view side.
 */
using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game;

/// <summary>The side cameras and lights: each player looks at the table from their own side.</summary>
public sealed partial class GameController
{
    static readonly Vector3[] SideCameraPositions =
    {
        new(0, 1, -1.06f), new(1.06f, 1, 0), new(0, 1, 1.06f), new(-1.06f, 1, 0),
    };

    public float lightTilt = 100;
    public float lightTurn = 190;
    public float lightIntensity = 0.6f;
    public float ambientIntensity = 1.4f;
    float _targetFOV = 16;

    public ZoomData? zoomStart;

    /// <summary>The side the local player looks from.</summary>
    int CameraSide => TableSide.ViewSide;

    /// <summary>
    /// Null when no object has the tag, such as "Camera0", or when it has no Camera; callers skip
    /// that side.
    /// </summary>
    static Camera? SideCamera(int side) => GameObject.FindWithTag("Camera" + side)?.GetBehaviour<Camera>();

    /// <summary>
    /// Turns each camera towards the table's centre: sides 0, 1, 2, 3 give 0, 270, 180, 90 degrees.
    /// </summary>
    static float SideYaw(int side) => (4 - side) % 4 * 90;

    /// <summary>Places the four side cameras and looks through the local side's.</summary>
    public void setupCamera()
    {
        for (var side = 0; side < 4; side++)
        {
            var camera = SideCamera(side);
            if (camera == null) continue;
            camera.Enabled = false;
            camera.CullingMask &= ~(1 << Globals.HIDDEN_TILES_LAYER);
            camera.Transform.Position = SideCameraPositions[side];
            camera.Transform.EulerAngles = new Vector3(45, SideYaw(side), 0);
        }
        Globals.myCamera = SideCamera(CameraSide);
        if (Globals.myCamera != null) Globals.myCamera.Enabled = true;
    }

    /// <summary>Fits the side cameras to the screen: the narrower the screen, the steeper and farther the view.</summary>
    public void adjustCameraToViewport()
    {
        if (Net.LocalActor < 0 || Globals.myCamera == null) return;
        var k = Globals.BottomCushionHeightFactor;
        var w = Globals.SideCushionWidthFactor;
        var r = Globals.myCamera.Aspect;
        var f = _targetFOV;
        // The cap at 0.8 limits the steepness; past it a / m exceeds 1 and moves the camera back
        // instead. With k and w at 1, an aspect of 16:9 gives a = 0.51 and a pitch of about 38
        // degrees; a square screen gives a = 0.91, a pitch of about 60 and a distance 1.14 times
        // as long.
        var a = k * 0.91f / (r * w);
        var m = MathF.Min(a, 0.8f);
        var beta = Degrees(MathF.Asin(m * MathF.Cos(Radians(f / 2))));
        var t = f + beta;
        // Law of sines: the view's lower edge falls at angle t and its upper edge at beta, with f
        // between them, so d is the distance to the near end of a strip 0.82 / k long. The strip's
        // far end stays 0.41 beyond the centre, hence the offset in x.
        var d = a / m * (0.82f / k) * MathF.Sin(Radians(beta)) / MathF.Sin(Radians(f));
        var y = d * MathF.Sin(Radians(t)) + 0.025f;
        var x = d * MathF.Cos(Radians(t)) + (2 / k - 1) * 0.41f;
        var near = d * MathF.Cos(Radians(f / 2)) * 0.5f;
        var far = d * MathF.Cos(Radians(f / 2)) + 1;
        Vector3[] positions = { new(0, y, -x), new(x, y, 0), new(0, y, x), new(-x, y, 0) };
        for (var side = 0; side < 4; side++)
        {
            var camera = SideCamera(side);
            if (camera == null) continue;
            camera.FieldOfView = f;
            camera.NearClipPlane = near;
            camera.FarClipPlane = far;
            // The axis lies midway between the two edge rays, so the pitch is t less half the
            // field of view.
            camera.Transform.EulerAngles = new Vector3(t - f / 2, SideYaw(side), 0);
            camera.Transform.Position = positions[side];
        }
        Game.Tiles.TileController.ShadowAngle = 90 - (t - f / 2);
    }

    /// <summary>The top-view and main cameras stay off and skip the hidden layer; the local side's camera is the one in use.</summary>
    public static void UpdateToggleCameras()
    {
        for (var side = 0; side < 4; side++)
            if (GameObject.FindWithTag("TopCamera" + side)?.GetBehaviour<Camera>() is { } top)
            {
                top.CullingMask &= ~(1 << Globals.HIDDEN_TILES_LAYER);
                top.Enabled = false;
            }
        if (GameObject.FindWithTag("MainCamera")?.GetBehaviour<Camera>() is { } main)
        {
            // Straight down, with the same heading as SideYaw, since 360 and 0 degrees are equal.
            main.Transform.EulerAngles = new Vector3(90, 360 - 90 * TableSide.ViewSide, 0);
            main.Enabled = false;
        }
        Globals.myCamera = SideCamera(TableSide.ViewSide);
    }

    /// <summary>Turns the table lights: the same light per side, turned by a quarter for each.</summary>
    public void setLights(bool updateInfo)
    {
        Device.Single<SceneLighting>().AmbientIntensity = ambientIntensity;
        var a = MathF.Sin(Radians(lightTilt));
        var c = MathF.Cos(Radians(lightTilt));
        var b = MathF.Sin(Radians(lightTurn));
        var d = MathF.Cos(Radians(lightTurn));
        (Vector3 Forward, Vector3 Up)[] directions =
        {
            (new(b, -a, c * d), new(b, c, a * d)),
            (new(-c * d, -a, b), new(-a * d, c, b)),
            (new(-b, -a, -c * d), new(-b, c, -a * d)),
            (new(c * d, -a, -b), new(a * d, c, -b)),
        };
        for (var side = 0; side < AllLights.Length && side < 4; side++)
        {
            var light = AllLights[side];
            light.Transform.Rotation = Engine.Transform.LookRotation(directions[side].Forward, directions[side].Up);
            light.Intensity = lightIntensity;
            light.Enabled = side == CameraSide;
        }
    }

    static float Radians(float degrees) => degrees * MathF.PI / 180;

    static float Degrees(float radians) => radians * 180 / MathF.PI;
}

using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// The view circling the table from the old seat's camera to the new one's in 2.5 s with a cubic
/// ease-out, keeping the new camera's height and distance from the table's middle.
/// </summary>
public sealed class CameraMovement
{
    const float SPEED = 0.4f;

    readonly Transform _cameraTransform;
    readonly float _cameraHeight;
    readonly float _cameraDist;
    readonly Vector3 _startCameraEuler;
    readonly Vector3 _endCameraEuler;
    float _cameraMoveTime;

    /// <summary>Moves the camera from the start pose to where it stands now.</summary>
    public CameraMovement(Transform camera, Vector3 startPosition, Vector3 startEuler)
    {
        _cameraTransform = camera;
        var end = camera.Position;
        _cameraHeight = end.Y;
        _cameraDist = new Vector2(end.X, end.Z).Length();
        var from = Unwrapped(startEuler);
        var to = Unwrapped(camera.EulerAngles);
        if (MathF.Abs(from.Y - to.Y) > 180)
        {
            if (from.Y > to.Y) from.Y -= 360;
            else to.Y -= 360;
        }
        _startCameraEuler = from;
        _endCameraEuler = to;
        camera.Position = startPosition;
        camera.EulerAngles = startEuler;
    }

    /// <summary>Takes one frame's step; true once the camera has arrived.</summary>
    public bool UpdateIsDone(float dt)
    {
        _cameraMoveTime += dt;
        var u = _cameraMoveTime * SPEED;
        var done = u >= 1;
        var k = done ? 1 : 1 - MathF.Pow(1 - u, 3);
        var euler = Vector3.Lerp(_startCameraEuler, _endCameraEuler, k);
        var yaw = euler.Y * MathF.PI / 180;
        _cameraTransform.EulerAngles = euler;
        _cameraTransform.Position = new Vector3(-MathF.Sin(yaw) * _cameraDist, _cameraHeight, -MathF.Cos(yaw) * _cameraDist);
        return done;
    }

    static Vector3 Unwrapped(Vector3 euler) => euler with { Z = euler.Z > 180 ? euler.Z - 360 : euler.Z };
}

using System.Numerics;

namespace MahjongTable.Game;

/// <summary>A zoom gesture under way: where it aims, where it started, and the camera before it.</summary>
public sealed record ZoomData(Vector3 targetPosition, Vector3 screenPosition, float touchSpread, Vector3 cameraPosition, float nearClipPlane);

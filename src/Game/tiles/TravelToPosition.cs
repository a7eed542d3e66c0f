using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Tiles;

/// <summary>A tile's short trip into its place on the wall: slow at first, fast at the end, 0.4 s.</summary>
public sealed class TravelToPosition
{
    public const float TRAVEL_TIME = 0.4f;

    float _timeRemaining;
    Vector3 _origPos;
    Vector3 _targetPos;
    Transform? _transform;

    public bool IsTravelling => _timeRemaining > 0;

    public void Start(Vector3 pos, Transform transform)
    {
        _transform = transform;
        _origPos = transform.Position;
        _targetPos = pos;
        _timeRemaining = TRAVEL_TIME;
    }

    /// <summary>One frame of the trip.</summary>
    public void Update(float deltaSeconds)
    {
        if (_timeRemaining <= 0 || _transform == null) return;
        _timeRemaining -= deltaSeconds;
        if (_timeRemaining > 0)
        {
            var t = 1 - _timeRemaining / TRAVEL_TIME;
            _transform.Position = _origPos + (_targetPos - _origPos) * (t * t * t);
        }
        else
        {
            _transform.Position = _targetPos;
        }
    }

    /// <summary>Ends a trip under way at once, at its target.</summary>
    public void Cancel()
    {
        if (_timeRemaining <= 0 || _transform == null) return;
        _timeRemaining = 0;
        _transform.Position = _targetPos;
    }
}

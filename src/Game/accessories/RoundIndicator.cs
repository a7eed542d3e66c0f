using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// The round's wind, one letter of "ESWN" in the middle of the table; a tap on the middle advances it.
/// The round is a value that is set and two players may tap at the same moment, so it goes through the
/// server: every device, the tapping one too, applies the rounds in the server's one order.
/// </summary>
public sealed class RoundIndicator : NetworkedBehaviour, ISnapshotPart
{
    public const string LETTERS = "ESWN";
    public static readonly Vector3 CENTRE_POS = new(0.001f, 0.006f, 0.002f);
    public const float ANIMATION_TIME = 1.6f;

    const float CENTRE_RADIUS_SQUARED = 0.005f;
    const float GROWTH = 4.5f;
    const float RISE = 0.016f;
    static readonly Vector4 LetterColour = new(0.96f, 0.93f, 0.82f, 1);

    int _currentRound;
    readonly GameObject?[] _allGobjs = new GameObject?[LETTERS.Length];
    bool _maybeClick;
    Vector3 _origMousePos;
    bool _isTouch;
    float _animationTime;

    public static RoundIndicator? One => Device.Current.Single<SceneSingles>().RoundIndicator;

    public int CurrentRound => _currentRound;
    public float AnimationTime => _animationTime;
    public GameObject? LetterObject(int round) => _allGobjs[round];

    protected override void Awake()
    {
        Device.Single<SceneSingles>().RoundIndicator = this;
        ReloadManager.One.Parts.Round = this;
    }

    protected override void OnDestroy()
    {
        if (One == this) Device.Single<SceneSingles>().RoundIndicator = null;
        if (ReloadManager.One.Parts.Round == this) ReloadManager.One.Parts.Round = null;
    }

    /// <summary>Makes the four letters on this device and shows East.</summary>
    public static void CreateAll()
    {
        if (One is not { } indicator) return;
        for (var round = 0; round < LETTERS.Length; round++)
        {
            if (indicator._allGobjs[round] != null) continue;
            var letter = new GameObject("Round " + LETTERS[round]);
            letter.Transform.Position = CENTRE_POS;
            letter.Transform.EulerAngles = new Vector3(90, 0, 0);
            letter.Transform.LocalScale = Globals.TEXT_SCALE;
            TableGlyphs.Create(letter.Transform, LETTERS[round], Vector3.Zero, LetterColour);
            indicator._allGobjs[round] = letter;
        }
        indicator.SetCurrent(0);
    }

    /// <summary>Whether a table point lies in the middle of the table, where a tap turns the round.</summary>
    public static bool IsTableCentre(Vector3 pos) => pos.X * pos.X + pos.Z * pos.Z < CENTRE_RADIUS_SQUARED;

    /// <summary>A press on the middle of the table may become a tap.</summary>
    public void MouseButtonDown(Vector3 mousePos)
    {
        if (_maybeClick) return;
        _origMousePos = mousePos;
        _isTouch = Device.Input.TouchCount > 0;
        _maybeClick = true;
    }

    /// <summary>The one place where the round changes: shows only its letter; the snapshot's round data follow it.</summary>
    public void SetCurrent(int whichRound)
    {
        _currentRound = whichRound;
        for (var round = 0; round < _allGobjs.Length; round++)
            _allGobjs[round]?.SetActive(round == whichRound);
        ReloadManager.One.Current.UpdateRoundData();
    }

    /// <summary>The round after a tap: N is followed by E.</summary>
    public static int NextRound(int round) => (round + 1) % LETTERS.Length;

    protected override void Update()
    {
        UpdateTap();
        UpdateAnimation(Device.Clock.DeltaTime);
    }

    void UpdateTap()
    {
        if (!_maybeClick) return;
        var input = Device.Input;
        if (input.TouchCount > 1)
        {
            _maybeClick = false;
            return;
        }
        var pressGoesOn = _isTouch ? input.TouchCount > 0 : input.GetMouseButton(MouseButton.LEFT);
        if (pressGoesOn) return;
        _maybeClick = false;
        if (Globals.isClickPermissive(_origMousePos, Globals.MousePosition, _isTouch))
            SendToAllViaServer(nameof(SetCurrentRound), NextRound(_currentRound));
    }

    void UpdateAnimation(float deltaSeconds)
    {
        if (_animationTime <= 0) return;
        _animationTime = MathF.Max(0, _animationTime - deltaSeconds);
        var a = Math.Clamp(1 - _animationTime / ANIMATION_TIME, 0, 1);
        var k = 1 - a * a * a;
        foreach (var letter in _allGobjs)
        {
            if (letter == null || !letter.ActiveSelf) continue;
            letter.Transform.LocalScale = Globals.TEXT_SCALE * (1 + GROWTH * k);
            letter.Transform.Position = CENTRE_POS + new Vector3(0, RISE * k, 0);
        }
    }

    [TableMessage]
    public void SetCurrentRound(int whichRound)
    {
        if (!IsRound(whichRound, nameof(SetCurrentRound))) return;
        SetCurrent(whichRound);
        _animationTime = ANIMATION_TIME;
    }

    /// <summary>Sends the round of a snapshot to every device, in the server's order with the taps.</summary>
    public void RestoreRoundData(string dataStr) => SendToAllViaServer(nameof(RestoreRoundDataPlease), dataStr);

    [TableMessage]
    public void RestoreRoundDataPlease(string dataStr)
    {
        if (IsRestoreOf(RestorePart.Round)) RestoreRoundDataFrom(ReloadManager.ExtraData.FromString(dataStr));
    }

    public void SaveRoundDataTo(ReloadManager.ExtraData data) => data.SaveInt(_currentRound);

    void ISnapshotPart.SaveTo(ReloadManager.ExtraData data) => SaveRoundDataTo(data);

    void ISnapshotPart.RestoreToAll(string record) => RestoreRoundData(record);

    /// <summary>Shows the saved round at once, without the change's animation.</summary>
    public void RestoreRoundDataFrom(ReloadManager.ExtraData data)
    {
        var round = data.RestoreInt(0);
        if (!IsRound(round, nameof(RestoreRoundDataPlease))) return;
        _animationTime = 0;
        SetCurrent(round);
        foreach (var letter in _allGobjs)
        {
            if (letter == null) continue;
            letter.Transform.LocalScale = Globals.TEXT_SCALE;
            letter.Transform.Position = CENTRE_POS;
        }
    }

    /// <summary>Resets to East for a new table, without a message.</summary>
    public void Reset() => RestoreRoundDataFrom(new ReloadManager.ExtraData());

    bool IsRound(int round, string message)
    {
        if (round is >= 0 and < 4) return true;
        Device.Log.Warning($"{message} with round {round}; dropped");
        return false;
    }
}

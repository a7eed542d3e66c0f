namespace MahjongTable.Engine;

/// <summary>
/// The presses and releases of one kind of control (mouse buttons, keys) as the frames see them. A frame
/// takes at most one change of each control, in the order the changes happened, so a press and release
/// that both came between two frames still read as down in one frame and up in the next. A control with
/// no change waiting follows the state its source reports, which also covers a source that sees no changes
/// (or loses one) and only reports what is held.
/// </summary>
sealed class PressTimeline<T> where T : notnull
{
    // Changes beyond this wait for nobody: a stalled app drops them and follows the reported state.
    const int MAX_WAITING = 64;

    readonly List<(T Control, bool Down)> _waiting = new();
    readonly HashSet<T> _held = new();
    readonly HashSet<T> _heldBefore = new();
    readonly HashSet<T> _changed = new();
    readonly HashSet<T> _reported = new();
    // Controls whose reported state differs from the frames' and that have no change of their own to come.
    readonly HashSet<T> _settled = new();

    public bool Held(T control) => _held.Contains(control);
    public bool Down(T control) => _held.Contains(control) && !_heldBefore.Contains(control);
    public bool Up(T control) => !_held.Contains(control) && _heldBefore.Contains(control);

    /// <summary>Takes the changes since the last frame and what the source holds now.</summary>
    public void NewFrame(IReadOnlyList<(T Control, bool Down)> changes, IEnumerable<T> heldNow)
    {
        _heldBefore.Clear();
        _heldBefore.UnionWith(_held);
        foreach (var change in changes)
            if (_waiting.Count < MAX_WAITING) _waiting.Add(change);

        _changed.Clear();
        for (var i = 0; i < _waiting.Count;)
        {
            var (control, down) = _waiting[i];
            if (_changed.Contains(control)) { i++; continue; }
            _waiting.RemoveAt(i);
            // A press of a control already held changes nothing, so the control's next change may follow.
            if (down ? _held.Add(control) : _held.Remove(control)) _changed.Add(control);
        }

        _reported.Clear();
        _reported.UnionWith(heldNow);
        _settled.Clear();
        _settled.UnionWith(_held);
        _settled.SymmetricExceptWith(_reported);
        foreach (var (control, _) in _waiting) _settled.Remove(control);
        _settled.ExceptWith(_changed);
        foreach (var control in _settled)
            if (!_held.Add(control)) _held.Remove(control);
    }
}

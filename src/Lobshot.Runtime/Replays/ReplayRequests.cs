using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Replays;

/// <summary>
/// How the game asks for the current recording to be saved (a menu button) without knowing who records: the request
/// is taken by the recorder before the next frame. Without a recorder (headless, replays) nothing happens.
/// </summary>
public sealed class ReplayRequests : EngineSystem
{
    private bool _save;

    /// <summary>True while someone records this run, so menus can offer the button.</summary>
    public bool Recording { get; set; }

    public void RequestSave() => _save = true;

    /// <summary>For the recorder: true once per request.</summary>
    public bool TakeSaveRequest()
    {
        var asked = _save;
        _save = false;
        return asked;
    }
}

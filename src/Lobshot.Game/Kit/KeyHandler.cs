using Lobshot.Runtime.Input;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Kit;

/// <summary>
/// Relays one key to callbacks set in the level data, every frame in this order: went down, held, went up.
/// The frame a key goes down runs both <see cref="onKeyDown"/> and <see cref="onKey"/>.
/// </summary>
public sealed class KeyHandler : Component, IFrameUpdate
{
    public Key key;
    public List<EventCall> onKeyDown = new();
    public List<EventCall> onKey = new();
    public List<EventCall> onKeyUp = new();

    public void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(key)) onKeyDown.Invoke();
        if (input.GetKey(key)) onKey.Invoke();
        if (input.GetKeyUp(key)) onKeyUp.Invoke();
    }
}

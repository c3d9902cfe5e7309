namespace Lobshot.Game.Dev;

/// <summary>How a built-in player plays (<c>--autoplay STYLE</c>).</summary>
public enum PlayerStyle
{
    /// <summary>Aims every swipe through the throw control's own velocity and clears the street fast.</summary>
    Expert,
    /// <summary>Plays like a person with a mouse: slow to react, off in its aim, with pauses and bursts of quick taps.</summary>
    Casual,
    /// <summary>Starts the round and never throws.</summary>
    Idle,
    /// <summary>Presses, moves and releases the pointer anywhere, presses keys and sends the game to the background, at random.</summary>
    Chaos,
}

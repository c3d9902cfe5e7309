using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Loop;

namespace Lobshot.Game.Dev;

/// <summary>A built-in player that taps the start screen after a moment and then never throws: the crowd builds up
/// and the round is lost. Seeded like the others, for when it starts and where it taps.</summary>
public sealed class IdlePlayer
{
    private readonly Random _random;
    private readonly PointerGesture _gesture = new();
    private GameplayManager? _gameplay;
    private int _frame;
    private int _nextTap;

    public IdlePlayer(int seed) => _random = new Random(unchecked(seed * 7919 + 202));

    public void Attach(IFrameHost host) => host.BeforeFrame += Feed;

    public void Feed(Engine engine)
    {
        if (GameplayManager.HasInstance)
        {
            var gameplay = GameplayManager.Instance;
            if (!ReferenceEquals(gameplay, _gameplay))
            {
                _gameplay = gameplay;
                _gesture.Clear();
                _nextTap = _frame + _random.Next(60, 181);
            }
            if (!gameplay.gameStarted && !_gesture.Busy && _frame >= _nextTap)
            {
                var at = new Vector2(0.3f + 0.4f * _random.NextSingle(), 0.4f + 0.3f * _random.NextSingle());
                _gesture.Down(at).Up(at, 3);
                _nextTap = _frame + 60;
            }
        }
        _gesture.Feed(engine.Input);
        _frame++;
    }
}

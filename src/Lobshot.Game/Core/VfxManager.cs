using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>The visual-effects manager that the effects service points to; it has no behaviour of its own yet.</summary>
public sealed class VfxManager : Component
{
}
